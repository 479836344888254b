namespace Engine.Layout;

/// <summary>A layout that cannot be loaded as written. The message names the file and the node path.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string file, string nodePath, string problem, Exception? inner = null)
        : base(Format(file, nodePath, problem), inner)
    {
        File = file;
        NodePath = nodePath;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>The node's path from the file's root ("Demo/Dialog/btn_close"); empty for the file as a whole.</summary>
    public string NodePath { get; }

    public string Problem { get; }

    private static string Format(string file, string nodePath, string problem) =>
        nodePath.Length == 0 ? $"layout {file}: {problem}" : $"layout {file}, node {nodePath}: {problem}";
}
