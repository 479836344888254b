using System.Text.Json.Nodes;
using Game.Core;
using Game.UI;
using Sdk;
using Sdk.Testing;

namespace Game.Tests.Support;

/// <summary>
/// Reaching the result screens and the stage list directly: content documents of any size made from the
/// shipped one, a started game, and entering a layer with a chosen case and question.
/// </summary>
public static class FlowFixture
{
    /// <summary>
    /// A document of <paramref name="cases"/> cases with <paramref name="sections"/> questions each, every case
    /// copied from the shipped first case; <paramref name="tune"/> edits the tuning record ("StatusAndroid").
    /// Traps and rectangles are off unless the test turns them on.
    /// </summary>
    public static string Content(int cases, int sections = 3, Action<JsonObject>? tune = null)
    {
        var shipped = JsonNode.Parse(File.ReadAllText(Repo.ShippedContent))!.AsObject();
        var template = shipped["Data"]![0]!.AsObject();
        var data = new JsonArray();
        for (int i = 0; i < cases; i++)
        {
            var stage = template.DeepClone().AsObject();
            stage["StageId"] = i + 1;
            stage["StageName"] = "事件" + (i + 1);
            var source = template["Section"]!.AsArray();
            var list = new JsonArray();
            for (int s = 0; s < sections; s++)
            {
                var section = source[s % source.Count]!.DeepClone().AsObject();
                section["SectionID"] = s + 1;
                section["Answer"] = $"事件{i + 1}の問{s + 1}の解説";
                list.Add(section);
            }
            stage["Section"] = list;
            data.Add(stage);
        }
        shipped["Data"] = data;
        var status = shipped["StatusAndroid"]!.AsObject();
        status["TrapOn"] = 0;
        status["RectangleOn"] = 0;
        status["TrapCount"] = 1000;
        status["InterstitialCount"] = 1000;
        status["CpeStageId"] = 0;
        tune?.Invoke(status);
        return shipped.ToJsonString();
    }

    public static GameHarness Started(string? content = null)
    {
        var g = new GameHarness(content);
        g.StartToTitle();
        return g;
    }

    /// <summary>Makes <paramref name="layer"/> current at case <paramref name="stage"/>, question <paramref name="section"/>.</summary>
    public static void Enter(this GameHarness g, string layer, int stage, int section)
    {
        var gm = g.Game;
        gm.SelectStageNumber = stage;
        gm.SelectStageName = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gm.CurrentSection = section;
        g.Enter(layer);
    }

    public static void Enter(this GameHarness g, string layer)
    {
        LayerManager.Instance!.SetLayer(layer);
        g.Frame();
    }

    /// <summary>Taps, then lets a cross-fade that the tap started finish.</summary>
    public static void TapAndSettle(this GameHarness g, string path)
    {
        g.Tap(path);
        g.Frames(3);
    }

    public static string? Current => LayerManager.Instance?.LayerNanme;

    public static ScriptedAdMediation Ads(this GameHarness g) => (ScriptedAdMediation)SdkServices.Of(g.Rt).Ads;

    public static ScriptedConfirmDialog Confirm(this GameHarness g) => (ScriptedConfirmDialog)SdkServices.Of(g.Rt).ConfirmDialog;

    public static RecordingAttribution Attribution(this GameHarness g) => (RecordingAttribution)SdkServices.Of(g.Rt).Attribution;

    /// <summary>How many times sound <paramref name="id"/> has been asked for so far (the sound service logs each id).</summary>
    public static int Played(this GameHarness g, string id)
    {
        var line = "I " + id;
        return g.Log.Lines.ToList().Count(l => l == line);
    }

    public static LevelSaveData Record(this GameHarness g, int index) => g.Game.GetLevelSaveData(index);
}
