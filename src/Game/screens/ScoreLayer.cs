using Game.Content;
using Game.Play;

namespace Game.Screens;

/// <summary>The score of a completed case, graded by its misses: up to five lit icons.</summary>
public sealed class ScoreLayer : CelebrationLayer
{
    public float ParticleScale = 1f;
    public Image[] _scoreIconList = Array.Empty<Image>();
    public Sprite? _scoreIconOn;
    public Sprite? _scoreIconOff;
    public float _motionTime = 1f;
    public Ease EaseType = Ease.Linear;
    public LoopType _loopType = LoopType.Restart;

    /// <summary>Shows the number of misses under the icons; optional.</summary>
    public Text? _missText;

    /// <summary>Shows the name of the case just completed; optional.</summary>
    public Text? _titleText;

    private Tweener? _myAction;

    /// <summary>The score of a case with <paramref name="missCount"/> misses: the index of the last icon that ends lit.</summary>
    public static int ScoreOf(int missCount) => missCount switch
    {
        <= 0 => 4,
        <= 2 => 3,
        <= 4 => 2,
        <= 6 => 1,
        _ => 0,
    };

    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_next", OnPointerClickBtnNext);
    }

    public override void Initialize()
    {
        base.Initialize();
        Celebrate(0.1f, ParticleScale);
        var gm = State;
        if (gm == null) return;
        // The answer screen has already moved the selection on to the next case.
        var data = RemoteDataManager.GetData();
        int done = gm.SelectStageNumber - 1;
        if (_titleText != null) _titleText.Value = data != null && done >= 0 && done < data.Length ? data[done].StageName : "";
        CaseScores.Record(Rt.Prefs, done, ScoreOf(gm.StageMissCount) + 1);
        ScoreAnimation(gm.StageMissCount);
        gm.StageMissCount = 0;
    }

    public void ScoreAnimation(int missCount)
    {
        _myAction?.Kill();
        // Every showing starts from unlit icons, whatever the last one left.
        SetAllIcons(_scoreIconOff);
        if (_missText != null) _missText.Value = "ミス " + Math.Max(0, missCount).ToString(CultureInfo.InvariantCulture) + " 回";

        float value = 0f;
        _myAction = Tween.To(Rt, () => value, v => value = v, ScoreOf(missCount), _motionTime)
            .SetEase(EaseType)
            .SetLoops(1, _loopType)
            .SetLink(Node)
            .OnUpdate(() => LightIcon((int)MathF.Floor(value)));
    }

    public void OnPointerClickBtnNext()
    {
        SetAllIcons(_scoreIconOff);
        var gm = State;
        if (gm == null) return;
        gm.IsNext = true;
        gm.IsRetry = false;
        int cases = RemoteDataManager.GetData()?.Length ?? 0;
        if (gm.SelectStageNumber == cases)
        {
            // The same reset as the answer screen's own way on, so that start opens the first case at its first question.
            FlowProgress.ResetToFirstCase(gm);
            Layers?.ChangeLayer("EndingLayer", false);
        }
        else
        {
            Layers?.ChangeLayer(PlayRouter.CurrentLayerName, true);
        }
    }

    private void LightIcon(int index)
    {
        if (index < 0 || index >= _scoreIconList.Length) return;
        var icon = _scoreIconList[index];
        if (icon != null) icon.Sprite = _scoreIconOn;
    }

    private void SetAllIcons(Sprite? sprite)
    {
        foreach (var icon in _scoreIconList)
            if (icon != null) icon.Sprite = sprite;
    }
}
