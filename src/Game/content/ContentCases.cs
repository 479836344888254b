using Game.Core;

namespace Game.Content;

/// <summary>The cases of the content document in, as the game state counts them; read afresh, since a retry can replace the document.</summary>
public sealed class ContentCases : ICaseList
{
    public int CaseCount => RemoteDataManager.GetData()?.Length ?? 0;

    public List<int> StageIds() => (RemoteDataManager.GetData() ?? []).Select(c => c.StageId).ToList();

    public int QuestionCount
    {
        get
        {
            int total = 0;
            foreach (var stage in RemoteDataManager.GetData() ?? [])
                total += stage.Section?.Length ?? 0;
            return total;
        }
    }
}
