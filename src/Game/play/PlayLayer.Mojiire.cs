using System.Text;

namespace Game.Play;

// Word entry: sections with an answer word are answered by filling the slots with offered characters.
public sealed partial class PlayLayer
{
    public const int MaxTiles = 10;
    private const float SlotSpacing = 90f;

    public List<Node> _mojiAnswerList = new();
    public List<Node> _mojiSelectList = new();

    public bool IsMojire() => _isMojiire;

    public List<Node> GetMojiAnswerList() => _mojiAnswerList;

    public List<Node> GetMojiSelectList() => _mojiSelectList;

    /// <summary>Prepares the word panel for the current section, or leaves it hidden for a section played by tapping.</summary>
    public void CheckMojiire()
    {
        _mojiObj?.SetActive(false);
        var section = currentSectionData;
        if (!_isMojiire || section == null || string.IsNullOrEmpty(section.Correct)) return;

        _stageImageObj?.SetActive(false);
        _mojiObj?.SetActive(true);
        if (_mojiObj?.Find("summary")?.GetComponent<Image>() is { } summary)
            summary.Sprite = LoadPicture(Rt, QuestionImageFolder, section.QuestionImage);

        for (int i = 0; i < _mojiSelectList.Count; i++)
        {
            var tile = Word(_mojiSelectList[i]);
            tile?.SelectInit();
            tile?.SetWord(section.GetWord(i));
        }

        int length = section.Correct.Length;
        if (length > _mojiAnswerList.Count)
            Rt.Log.Warning($"PlayLayer: the answer word has {length} characters, the panel {_mojiAnswerList.Count} slots");
        float x = (length - 1) * -45f;
        for (int j = 0; j < _mojiAnswerList.Count; j++)
        {
            var slot = _mojiAnswerList[j];
            slot.SetActive(true);
            slot.Rect.LocalPosition = new Vector3(x, 0, 0);
            if (j >= length) slot.SetActive(false);
            var word = Word(slot);
            word?.AnswerInit();
            word?.SetWord("");
            x += SlotSpacing;
        }
    }

    /// <summary>Gives back the character in the last slot of the answer word.</summary>
    public void MojiCancel()
    {
        int last = (currentSectionData?.Correct.Length ?? 0) - 1;
        if (last < 0 || last >= _mojiAnswerList.Count) return;
        Word(_mojiAnswerList[last])?.AnswerEvent();
    }

    /// <summary>The composed word equals the answer word, character for character.</summary>
    public bool MojiClearCheck() => string.Equals(ComposedWord(), currentSectionData?.Correct ?? "", StringComparison.Ordinal);

    /// <summary>The words of the shown slots, in order, joined.</summary>
    public string ComposedWord()
    {
        var sb = new StringBuilder();
        foreach (var slot in _mojiAnswerList)
            if (slot.ActiveSelf) sb.Append(Word(slot)?.GetWord() ?? "");
        return sb.ToString();
    }

    /// <summary>Every shown slot holds a character.</summary>
    public bool IsMojiFilled()
    {
        foreach (var slot in _mojiAnswerList)
            if (slot.ActiveSelf && string.IsNullOrEmpty(Word(slot)?.GetWord())) return false;
        return true;
    }

    private void CollectMojiNodes()
    {
        _mojiAnswerList.Clear();
        _mojiSelectList.Clear();
        if (_mojiObj == null)
        {
            Rt.Log.Error("PlayLayer: word entry is on but there is no Mojiire panel");
            return;
        }
        if (_mojiObj.Find("AnswerWord") is { } answers) _mojiAnswerList.AddRange(answers.Children);
        if (_mojiObj.Find("SelectWord") is { } tiles) _mojiSelectList.AddRange(tiles.Children);
    }

    internal static WordController? Word(Node node) => node.GetComponent<WordController>();
}
