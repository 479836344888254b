using Sdk.Share;

namespace Sdk.Testing;

/// <summary>Records what was shared; <see cref="FailNext"/> makes the next calls fail, for the fallbacks.</summary>
public sealed class ScriptedShareSheet : IShareSheet
{
    private int _failures;

    public List<(string Text, string? Link, bool Opened)> Calls { get; } = new();

    public void FailNext(int count) => _failures = count;

    public bool Share(string text, string? link = null)
    {
        bool opened = _failures == 0;
        if (!opened) _failures--;
        Calls.Add((text, link, opened));
        return opened;
    }
}
