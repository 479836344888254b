using System.Collections;
using Game.Core;

namespace Game.Hints;

/// <summary>Hands a text and the store link to the share sheet.</summary>
public sealed class ShareManager : SingletonService<ShareManager>
{
    public void Share(string? message) { }

    public IEnumerator _Share(string? message)
    {
        yield break;
    }
}
