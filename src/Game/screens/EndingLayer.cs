/*
 * Fills the closing score list from the saved clears and the stored best scores. Initialize starts
 * the celebration and calls Fill, which clears the old rows, works out a row height that fits the
 * area and has AddRow build each row from new nodes. Rows keeps the same result as plain data. The
 * next button leads to the stage list.
 */
using Game.Content;
using Game.Core;

namespace Game.Screens;

/// <summary>After the last case: every case solved, each with its best score, then on to the case list.</summary>
public sealed class EndingLayer : CelebrationLayer
{
    public const string SolvedLine = "すべての事件を解決しました。お見事！";
    public const string UnsolvedLine = "最後の事件まで解決しました。残りの事件にも挑もう！";
    public const string NoScore = "未解決";

    /// <summary>Scene settings: where the rows go, the line under the headline, the score marks.</summary>
    public Node? _rows;
    public Text? _line;
    public Sprite? _scoreIconOn;
    public Sprite? _scoreIconOff;

    /// <summary>The tallest row; with many cases the rows get closer.</summary>
    public float _rowPitch = 76f;

    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_next", OnPointerClickBtnNext);
    }

    public override void Initialize()
    {
        base.Initialize();
        Celebrate(0f, 1f);
        Fill(RemoteDataManager.GetData() ?? Array.Empty<EtokiData>(), State);
    }

    /// <summary>The rows now shown: case name and the number of lit marks (0 for a case not scored).</summary>
    public IReadOnlyList<(string Name, int Score)> Rows { get; private set; } = Array.Empty<(string, int)>();

    public void OnPointerClickBtnNext()
    {
        PlayClick();
        Layers?.ChangeLayer("StageSelectLayer", true);
    }

    /// <summary>
    /// Without a rows node it returns at once, leaving Rows and the line under the headline as they
    /// were.
    /// </summary>
    private void Fill(EtokiData[] cases, GameManager? gm)
    {
        if (_rows == null) return;
        // ToList takes a copy first, so destroying a child cannot disturb the collection being
        // walked.
        foreach (var child in _rows.Children.ToList()) Rt.Tree.Destroy(child);
        var rows = new List<(string, int)>();
        // An empty case list does not count as solved, so it gets UnsolvedLine.
        bool allSolved = cases.Length > 0;
        float height = _rows.Rect.Size.Y;
        // Rows share the height once they no longer fit: 10 cases in a height of 600 get 60 each,
        // while 3 cases keep the full 76.
        float pitch = cases.Length == 0 ? _rowPitch : MathF.Min(_rowPitch, height / cases.Length);
        for (int i = 0; i < cases.Length; i++)
        {
            int score = CaseScores.Of(Rt.Prefs, i);
            // With no game manager the comparison is false and the case counts as unsolved.
            bool solved = gm?.GetLevelSaveData(i).Status == StageStatus.Clear;
            allSolved &= solved;
            string name = "事件" + (i + 1).ToString(CultureInfo.InvariantCulture) + "　" + cases[i].StageName;
            rows.Add((name, solved ? score : 0));
            // Here -1 means unsolved and brings up NoScore, while a solved case with no stored
            // score passes 0 and gets five unlit marks. The y value counts down from the top edge:
            // at height 600 and pitch 60 the first row is centred at 270.
            AddRow(i, name, solved ? score : -1, height / 2 - pitch * (i + 0.5f), pitch);
        }
        Rows = rows;
        if (_line != null) _line.Value = allSolved ? SolvedLine : UnsolvedLine;
    }

    private void AddRow(int index, string name, int score, float y, float pitch)
    {
        var row = new Node(index.ToString(CultureInfo.InvariantCulture));
        _rows!.AddChild(row);
        float width = _rows.Rect.Size.X;
        row.Rect.AnchoredPosition = new Vector2(0, y);
        row.Rect.SizeDelta = new Vector2(width, pitch);

        // The marks shrink with the row: a pitch of 76 gives the full 48, a pitch of 50 gives 40.
        float icon = MathF.Min(48f, pitch * 0.8f);
        float iconsWidth = icon * CaseScores.Max;
        var label = AddText(row, "name", name, MathF.Min(28f, pitch * 0.45f), TextAlign.MiddleLeft, new Color(0.23f, 0.16f, 0.13f));
        // Half the marks' width plus 8 to the left, with the width cut to match, puts the name's
        // left edge on the row's edge and leaves 16 before the marks.
        label.Node.Rect.AnchoredPosition = new Vector2(-iconsWidth / 2 - 8, 0);
        label.Node.Rect.SizeDelta = new Vector2(width - iconsWidth - 16, pitch);

        if (score < 0)
        {
            var none = AddText(row, "score", NoScore, MathF.Min(26f, pitch * 0.42f), TextAlign.MiddleCenter, new Color(0.48f, 0.42f, 0.37f));
            none.Node.Rect.AnchoredPosition = new Vector2(width / 2 - iconsWidth / 2, 0);
            none.Node.Rect.SizeDelta = new Vector2(iconsWidth, pitch);
            return;
        }
        for (int k = 0; k < CaseScores.Max; k++)
        {
            var mark = new Node("mark" + k.ToString(CultureInfo.InvariantCulture));
            row.AddChild(mark);
            // The marks end flush with the row's right edge: at width 600 and icon 48 their
            // centres run from 84 to 276.
            mark.Rect.AnchoredPosition = new Vector2(width / 2 - iconsWidth + icon * (k + 0.5f), 0);
            mark.Rect.SizeDelta = new Vector2(icon, icon);
            var image = mark.AddComponent<Image>();
            image.Sprite = k < score ? _scoreIconOn : _scoreIconOff;
            image.RaycastTarget = false;
        }
    }

    private static Text AddText(Node parent, string name, string value, float size, TextAlign align, Color color)
    {
        var node = new Node(name);
        parent.AddChild(node);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
