namespace ContentCheck;

/// <summary>One fault in a content document: the JSON path of the field ("Data[3].Section[1].AnswerX") and what is wrong.</summary>
public sealed record ContentProblem(string Path, string Message)
{
    public override string ToString() => $"{Path}: {Message}";
}
