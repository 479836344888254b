using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.Scene;
using Sdk;
using Sdk.Testing;

namespace Game.Tests.Support;

/// <summary>Shipped content with tuning changed for one test, and the scripted outside services of a harness.</summary>
public static class AdFixture
{
    /// <summary>The shipped document with <paramref name="values"/> set in both tuning records ("Status" and "StatusAndroid").</summary>
    public static string Content(params (string Key, object Value)[] values)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Repo.ShippedContent))!.AsObject();
        foreach (var record in new[] { "Status", "StatusAndroid" })
            foreach (var (key, value) in values)
                doc[record]![key] = JsonValue.Create(value);
        return doc.ToJsonString();
    }

    /// <summary>A started game on the given tuning, its mediation SDK initialised.</summary>
    public static GameHarness Start(params (string Key, object Value)[] values)
    {
        var g = new GameHarness(Content(values));
        g.StartToTitle();
        Ads(g).CompleteInitialization();
        g.Frame();
        return g;
    }

    public static ScriptedAdMediation Ads(GameHarness g) => (ScriptedAdMediation)SdkServices.Of(g.Rt).Ads;
    public static ScriptedRectangleAdNetwork Rectangles(GameHarness g) => (ScriptedRectangleAdNetwork)SdkServices.Of(g.Rt).Rectangles;
    public static ScriptedSecondRectangleNetwork Second(GameHarness g) => (ScriptedSecondRectangleNetwork)SdkServices.Of(g.Rt).SecondRectangles;
    public static ScriptedConfirmDialog Confirm(GameHarness g) => (ScriptedConfirmDialog)SdkServices.Of(g.Rt).ConfirmDialog;
    public static ScriptedShareSheet Share(GameHarness g) => (ScriptedShareSheet)SdkServices.Of(g.Rt).Share;
    public static RecordingAttribution Attribution(GameHarness g) => (RecordingAttribution)SdkServices.Of(g.Rt).Attribution;
    public static List<Uri> Opened(GameHarness g) => ((LoggingUrlOpener)g.Rt.UrlOpener).Opened;

    /// <summary>A host node for delayed calls by name, as a result screen would be.</summary>
    public static TrapHost AddTrapHost(GameHarness g)
    {
        var node = g.Rt.Tree.AddRoot(new Node("TestTrapHost"));
        return node.AddComponent<TrapHost>();
    }
}
