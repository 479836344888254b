using System.Collections;
using Engine.Json;
using Game.Ads;
using Game.Content;
using Game.Core;
using Game.UI;

namespace Game.Hints;

/// <summary>
/// The questionnaire that pays for a hint: yes/no questions drawn from the packaged file, as many as the
/// tuning's <c>QuestionNum</c>, each answer echoed back, with rectangles between and a trap every few answers.
/// The hint dialog underneath opens the hint on its own; nothing here checks the answers.
/// </summary>
public sealed class QandADialog : DialogBase
{
    public const string QuestionTitle = "アンケート";
    public const string AnswerTitle = "回答結果";
    public const string NextText = "次の質問をお答えください！";
    public const string ThanksText = "アンケートにご協力いただき\nありがとうございました！";

    /// <summary>How long the trap's close button stays dead after the trap goes up, against taps meant for the answers.</summary>
    public const float TrapCloseDelay = 0.5f;

    public Text? _titleLabel;
    public Text? _questionLabel;
    public Text? _yesLabel;
    public Text? _noLabel;
    public Text? _optionLabel;
    public Text? _QandACountLabel;
    public Node? _yesBtn;
    public Node? _noBtn;
    public Node? _nextBtn;
    public Node? _closeBtn;
    public Node? _countBg;
    public Node? _AD;
    public Node? _trapBg;

    public InputJson qandAJson = new();
    public int questNum;

    private string _answerYes = "";
    private string _answerNo = "";
    private GameManager? _game;
    private MaxAdManager? _banner;
    private UIManager? _ui;
    private TrapAds? _trap;

    // Over the screen there is no banner: a closed trap gives way to a fresh rectangle.
    private static readonly TrapRules Rules = new()
    {
        Counter = TrapCounter.Questionnaire,
        CloseDelay = TrapCloseDelay,
    };

    public bool IsTrap => _trap?.IsTrap == true;

    public bool ReadyTrap => _trap?.ReadyTrap == true;

    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_no", OnPointerClickBtnNo);
        SetPointerClick("btn_yes", OnPointerClickBtnYes);
        SetPointerClick("btn_next", OnPointerClickBtnNext);
        SetPointerClick("Trap/btn_close", OnPointerBtnTrapClose);
        SetPointerClick("btn_close", OnPointerBtnClose);
        _game = GameManager.Instance;
        _banner = MaxAdManager.Instance;
        _ui = UIManager.Instance;
        _trap = new TrapAds(this, _trapBg, _AD, Rules);
    }

    public override void Initialize()
    {
        base.Initialize();
        qandAJson = ReadQuestions(_game?.QandAData);
        questNum = 0;
        SetQuestion();
        _banner?.HideBanner();
    }

    public void SetQuestion()
    {
        var questions = qandAJson.data;
        if (questions == null || questions.Length == 0)
        {
            // Nothing to ask: let the player leave at once rather than strand them under the dim.
            ShowRectangle();
            ShowOnlyClose();
            return;
        }

        ShowRectangle();
        _closeBtn?.SetActive(false);
        _nextBtn?.SetActive(false);
        _optionLabel?.Node.SetActive(false);
        _countBg?.SetActive(true);
        _yesBtn?.SetActive(true);
        _noBtn?.SetActive(true);

        questNum++;
        var question = questions[Random.Next(0, questions.Length)]!;
        _answerYes = question.yes ?? "";
        _answerNo = question.no ?? "";
        SetText(_titleLabel, QuestionTitle);
        SetText(_questionLabel, question.mes ?? "");
        SetText(_yesLabel, _answerYes);
        SetText(_noLabel, _answerNo);
        SetText(_QandACountLabel, questNum.ToString(CultureInfo.InvariantCulture) + "/" + QuestionNum.ToString(CultureInfo.InvariantCulture));
    }

    public void OnPointerClickBtnYes() => ShowCushion(_answerYes);

    public void OnPointerClickBtnNo() => ShowCushion(_answerNo);

    public void ShowCushion(string answer)
    {
        _countBg?.SetActive(false);
        _yesBtn?.SetActive(false);
        _noBtn?.SetActive(false);
        _nextBtn?.SetActive(true);
        _optionLabel?.Node.SetActive(true);

        SetText(_titleLabel, AnswerTitle);
        SetText(_optionLabel, NextText);
        SetText(_questionLabel, answer);

        if (questNum >= QuestionNum)
        {
            _nextBtn?.SetActive(false);
            _closeBtn?.SetActive(true);
            SetText(_optionLabel, ThanksText);
        }

        _trap?.Count(questNum);
    }

    public void OnPointerClickBtnNext()
    {
        if (IsTrap) return;
        SetQuestion();
    }

    public void OnPointerBtnClose()
    {
        // A trap already on its way would go up behind a dialog that has slid away, its ad with no close
        // button; the player closes the questionnaire once the trap has been seen and closed.
        if (IsTrap) return;
        _game?.HideRectangle();
        Rt.Log.Info("### QandA MaxAdManager.Instance.ShowBanner");
        _game?.ShowBanner();
        Hide();
        _ui?.ReleaseOverFade(0.1f);
    }

    /// <summary>The normal placement: the ad frame hidden when rectangles are off, otherwise a freshly drawn network.</summary>
    public void ShowRectangle() => _trap?.ShowRectangle();

    public void ShowTrap() => _trap?.Show();

    /// <summary>The trap's readiness wait: its close button comes alive <see cref="TrapCloseDelay"/> after it goes up.</summary>
    public IEnumerator SetReadyTrap()
    {
        if (_trap != null) yield return _trap.SetReadyTrap();
    }

    public void OnPointerBtnTrapClose() => _trap?.Close();

    private static long QuestionNum => RemoteDataManager.GetStatus()?.QuestionNum ?? 0;

    /// <summary>Shared with the ad draw, so a test seeds both with one generator.</summary>
    private Random Random => Rt.GetOrAddService(() => new Random());

    private void ShowOnlyClose()
    {
        _countBg?.SetActive(false);
        _yesBtn?.SetActive(false);
        _noBtn?.SetActive(false);
        _nextBtn?.SetActive(false);
        _closeBtn?.SetActive(true);
        _optionLabel?.Node.SetActive(true);
        SetText(_titleLabel, QuestionTitle);
        SetText(_questionLabel, "");
        SetText(_optionLabel, ThanksText);
    }

    private InputJson ReadQuestions(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Rt.Log.Error("QandADialog: no questionnaire file is set");
            return new InputJson();
        }
        if (!JsonRecordReader.TryRead<InputJson>(text, out var parsed, out var error) || parsed == null)
        {
            Rt.Log.Error("QandADialog: questionnaire file unreadable: " + error);
            return new InputJson();
        }
        var questions = parsed.data?.Where(q => q != null).ToArray() ?? Array.Empty<QandAJson?>();
        if (questions.Length == 0) Rt.Log.Error("QandADialog: the questionnaire file holds no question");
        return new InputJson { data = questions };
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }
}
