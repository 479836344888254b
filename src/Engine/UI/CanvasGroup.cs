using Engine.Scene;

namespace Engine.UI;

/// <summary>Alpha and pointer settings for a whole subtree; alphas of nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off: the subtree still catches the pointer but its handlers hear nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: the pointer passes through the whole subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
