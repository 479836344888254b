/*
 * Drives the real screens by taps through all cases and questions, then checks the records in
 * memory and in the save file. The main loop calls AnswerQuestion, which finds the serving screen
 * through PlayRouter and answers in that screen's manner, then ThroughClearAndAnswer, which walks
 * past the verdict and the answer screen to the next question. Between cases it also passes the
 * score screen. Each step waits for the layer it expects, so the helpers rely on being called in
 * this order, and a wrong turn fails at the step where it happens.
 */
using Game.Content;
using Game.Core;
using Game.Play;
using Game.Tests.Play;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.FullGame;

/// <summary>Plays the shipped content from a new game to the end of the last case, as a player who always knows the answer.</summary>
public class FullPlayTests
{
    /// <summary>
    /// The layer now on show, or null while there is no LayerManager, so waiting loops can poll it
    /// at any time.
    /// </summary>
    private static string? Layer => LayerManager.Instance?.LayerNanme;

    private static bool Shown(GameHarness g, string dialog) => g.Node(dialog).ActiveInHierarchy && PlayDriver.DialogShown(g, dialog);

    /// <summary>The shipped content, and the shipped cases with the kinds of play moved to other cases and questions.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shipped_case_is_played_to_its_end_and_the_save_records_it(bool everyKind)
    {
        // A folder apart from the game's own g.DataDir, to hold the copy of the save that is
        // checked after the game has been disposed.
        var dir = Directory.CreateTempSubdirectory("full-play-").FullName;
        int caseCount;
        using (var g = PlayDriver.NewGame(everyKind ? KindsContent.Document() : null))
        {
            g.StartToTitle();
            g.Tap("TopLayer/btn_start");
            var data = RemoteDataManager.GetData()!;
            caseCount = data.Length;
            var screens = new HashSet<string>();
            for (int stage = 0; stage < data.Length; stage++)
            {
                var sections = data[stage].Section!;
                for (int section = 0; section < sections.Length; section++)
                {
                    screens.Add(AnswerQuestion(g, stage, section, sections[section]));
                    bool last = section == sections.Length - 1;
                    ThroughClearAndAnswer(g, last);
                    // The score screen is expected only when another case follows; after the final
                    // question of the last case the loop simply ends.
                    if (last && stage < data.Length - 1)
                    {
                        Assert.True(g.Until(() => Layer == "ScoreLayer", 3), $"no score screen after case {stage + 1}");
                        CloseTrapIfShown(g, "ScoreLayer");
                        g.Tap("ScoreLayer/btn_next");
                    }
                }
            }

            // Collecting the screen names shows that the run met all three kinds of play. Without
            // this, content lacking one kind would pass unnoticed.
            Assert.Equal(new[] { "ItemPlayLayer", "PlayLayer", "ShindanLayer" }, screens.Order());
            var gm = g.Game;
            Assert.All(gm.levelSaveDataList.Take(caseCount), r => Assert.Equal(StageStatus.Clear, r.Status));
            // clearLevel must equal the number of questions in the case, so a case of three
            // questions ends at 3.
            Assert.Equal(data.Select(d => d.Section!.Length), gm.levelSaveDataList.Take(caseCount).Select(r => r.clearLevel));
            Assert.Equal(gm.GetAllStageCount(), gm.GetAllClearCount());
            // Finishing the last case sends the title's start back to the first case.
            Assert.Equal(0, gm.LastCompletedLevel);
            Assert.Empty(g.Log.Errors);
            // Pausing makes the game write its save, which must happen before the copy is taken.
            g.Rt.SetPaused(true);
            File.Copy(Path.Combine(g.DataDir, "save.json"), Path.Combine(dir, "save.json"));
        }

        var save = File.ReadAllText(Path.Combine(dir, "save.json"));
        for (int i = 0; i < caseCount; i++)
            Assert.Contains($"{{\"level_number\":{i},\"stage_id\":{i + 1},\"status\":2,", save);
    }

    /// <summary>Answers the question right on the screen that serves it, and says which screen that was.</summary>
    private static string AnswerQuestion(GameHarness g, int stage, int section, EtokiSection data)
    {
        var screen = PlayRouter.LayerFor(stage, section);
        // A comparison case opens on its before picture, and only at its first question. The
        // question dialog follows after that picture is tapped, so waiting for it without the tap
        // would run out of time.
        if (section == 0 && screen == "PlayLayer" && RemoteDataManager.GetData()![stage].Comparison && g.Game.iSComparison)
        {
            Assert.True(g.Until(() => g.Node("PlayLayer/BeforeImage").ActiveInHierarchy, 8), $"case {stage + 1} did not open on its before picture");
            g.Seconds(2.1);
            g.Tap("PlayLayer/TouchBefore");
        }
        Assert.True(g.Until(() => Layer == screen && Shown(g, "QuestionDialog"), 8), $"no question for case {stage + 1} question {section + 1} (on {Layer})");
        g.Seconds(0.6);
        // Confirms that the game stands at the question the loop believes it is playing, before an
        // answer is given.
        Assert.Equal(stage, g.Game.SelectStageNumber);
        Assert.Equal(section, g.Game.CurrentSection);
        PlayDriver.CloseQuestion(g);

        if (PlayRouter.ItemSectionAt(stage, section) is { } item)
        {
            var choices = screen == "ShindanLayer" ? "ShindanSelect" : "ItemSelect";
            var confirm = screen == "ShindanLayer" ? "ShindanConfirm" : "ItemConfirm";
            // CorrectNumber counts from 1 and the buttons from A, so 1 taps btn_A and 3 taps
            // btn_C. The choice then has to be confirmed.
            g.Tap($"{screen}/{choices}/btn_{(char)('A' + item.CorrectNumber - 1)}");
            g.Seconds(0.4);
            g.Tap($"{screen}/{confirm}/btn_yes");
        }
        else if (string.IsNullOrEmpty(data.Correct))
        {
            // With no answer text the question is solved by touching a point of the picture.
            PlayDriver.TapPixel(g, data.AnswerX, data.AnswerY);
        }
        else
        {
            var play = PlayDriver.Play(g);
            var used = new HashSet<int>();
            foreach (var ch in data.Correct.Select(c => c.ToString()))
            {
                // Takes the first unused tile that shows the character, because a letter may occur
                // twice. For the answer ABA on tiles A, B, A the indexes are 0, 1, 2, tapped as
                // Word_1, Word_2, Word_3. First throws if no tile is left.
                int tile = Enumerable.Range(0, 10).First(i => !used.Contains(i) && data.GetWord(i) == ch);
                used.Add(tile);
                g.Tap("PlayLayer/Mojiire/SelectWord/Word_" + (tile + 1));
            }
            g.Seconds(0.6);
            g.Tap("MojiSelectionDialog/summary/btn_ok");
        }
        // Reaching ClearLayer is the proof that the answer was accepted.
        Assert.True(g.Until(() => Layer == "ClearLayer", 3), $"case {stage + 1} question {section + 1} was not judged right (on {Layer})");
        return screen;
    }

    private static void ThroughClearAndAnswer(GameHarness g, bool lastOfCase)
    {
        g.Seconds(0.3);
        CloseTrapIfShown(g, "ClearLayer");
        g.Tap("ClearLayer/btn_next");
        Assert.True(g.Until(() => Layer == "NextLayer", 3), "no answer screen");
        g.Seconds(0.3);
        g.Tap("NextLayer/btn_next");
        // After a case's last question a different screen follows, so the wait for it is left to
        // the caller.
        if (!lastOfCase) Assert.True(g.Until(() => Layer == PlayRouter.CurrentLayerName, 3), "the next question did not follow");
    }

    // Every few verdict screens a trap overlay interrupts after its delay; its close button gives the screen back.
    private static void CloseTrapIfShown(GameHarness g, string layer)
    {
        // The wait gives the delayed overlay time to appear; looking at once could miss it, and it
        // would then cover the button tapped next. When no trap is active the method just returns.
        g.Seconds(1.5);
        var trap = g.Rt.Tree.FindByPath(layer + "/Trap");
        if (trap != null && trap.ActiveInHierarchy && g.Rt.Tree.FindByPath(layer + "/Trap/btn_close") is { ActiveInHierarchy: true })
        {
            g.Tap(layer + "/Trap/btn_close");
            g.Seconds(0.6);
        }
    }
}
