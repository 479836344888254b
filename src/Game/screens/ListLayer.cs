using Engine.Scene;
using Game.Services;
using Game.Ui;

namespace Game.Screens;

/// <summary>The four case-type lists. Choosing one only marks it; flicks move the dialog manager's page counter.</summary>
public sealed class ListLayer : LayerBase
{
    public DialogType _selectDialog = DialogType.CaseBackground;

    public Node[] CaseList = Array.Empty<Node>();
    public Node[] CaseLockList = Array.Empty<Node>();
    public Node[] CaseOpenList = Array.Empty<Node>();
    public Node[] SiteList = Array.Empty<Node>();
    public Node[] SiteLockList = Array.Empty<Node>();
    public Node[] SiteOpenList = Array.Empty<Node>();
    public Node[] SuspectList = Array.Empty<Node>();
    public Node[] SuspectLockList = Array.Empty<Node>();
    public Node[] SuspectOpenList = Array.Empty<Node>();
    public Node[] SpecialList = Array.Empty<Node>();
    public Node[] SpecialLockList = Array.Empty<Node>();
    public Node[] SpecialOpenList = Array.Empty<Node>();

    private static readonly (string Node, DialogType Type)[] Lists =
    {
        ("CaseList", DialogType.CaseBackground),
        ("SiteList", DialogType.SiteCondition),
        ("SuspectList", DialogType.Suspect),
        ("SpecialList", DialogType.Special),
    };

    public override void Create()
    {
        base.Create();
        SetPointerClick("CaseList", OnPointerCaseList);
        SetPointerClick("SiteList", OnPointerSiteList);
        SetPointerClick("SuspectList", OnPointerSuspectList);
        SetPointerClick("SpecialList", OnPointerSpecialList);
    }

    public override void Initialize()
    {
        base.Initialize();
        if (UIManager.Instance is { } ui) ui.CallbackBtnBack = OnPointerBtnBack;
        var gestures = ModelManager.Instance;
        gestures?.AddGestureCallback(ModelManager.FlickDirection.Right, FlickRightCallback);
        gestures?.AddGestureCallback(ModelManager.FlickDirection.Left, FlickLeftCallback);
        ShowSelection();
    }

    public void OnPointerCaseList() => Select(DialogType.CaseBackground);

    public void OnPointerSiteList() => Select(DialogType.SiteCondition);

    public void OnPointerSuspectList() => Select(DialogType.Suspect);

    public void OnPointerSpecialList() => Select(DialogType.Special);

    /// <summary>The header's back button here: back to the stage list, so the screen is never a dead end.</summary>
    public void OnPointerBtnBack()
    {
        SoundManager.Instance?.Play("btn_click");
        LayerManager.Instance?.ChangeLayer("StageSelectLayer", true);
    }

    public void FlickRightCallback() => UIManager.Instance?.PageBack(_selectDialog);

    public void FlickLeftCallback() => UIManager.Instance?.PageOn(_selectDialog);

    private void Select(DialogType type)
    {
        _selectDialog = type;
        SoundManager.Instance?.Play("btn_click");
        ShowSelection();
    }

    private void ShowSelection()
    {
        foreach (var (name, type) in Lists)
            Node.Find(name + "/selected")?.SetActive(type == _selectDialog);
    }
}
