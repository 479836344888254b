/*
 * Runs the in-house promotion from its request to its removal against canned HTTP replies, and
 * checks what is on screen, what is logged and what stays in memory. Stepping frames starts the
 * request; the JSON reply names an app page and a picture, the picture is fetched and decoded, and
 * the ad fades in once the title has loaded. The close button, Escape, a tap on the picture or a
 * failure ends it, and the AdManager node then leaves the tree. Replies therefore have to be in
 * place before the first frame, which is why WithAd serves them before it returns.
 */
using System.Net;
using System.Numerics;
using Engine.Platform;
using Engine.UI;
using Game.Ads;
using Game.Screens;
using Game.Tests.Support;

namespace Game.Tests.Ads;

public sealed class InhouseAdTests
{
    /// <summary>
    /// Only the path is given, because replies are registered by path and requests are matched on
    /// AbsolutePath.
    /// </summary>
    private const string Endpoint = "/api/index";
    private const string AppPage = "https://store.test/app/next-case";
    private const string PicturePath = "/promo/ad.png";

    /// <summary>
    /// The tests that expect 600 × 800 on screen rest on the dimensions of this picture, so
    /// replacing the file means changing them too.
    /// </summary>
    private static readonly byte[] Picture = File.ReadAllBytes(Path.Combine(Repo.Root, "content", "inhouse_ad.png"));

    /// <summary>
    /// A null argument leaves its member out of the JSON altogether, so Reply(image: null) holds
    /// app_url alone. The values go in unescaped and must not contain quotes or backslashes.
    /// </summary>
    private static string Reply(string? app = AppPage, string? image = "https://content.test" + PicturePath)
    {
        var members = new List<string>();
        if (app != null) members.Add($"\"app_url\":\"{app}\"");
        if (image != null) members.Add($"\"image_url\":\"{image}\"");
        return "{" + string.Join(",", members) + "}";
    }

    /// <summary>
    /// The status applies to the endpoint only; the picture is served normally in either case. A
    /// test may serve or remove a path again afterwards, as long as no frame has run.
    /// </summary>
    private static GameHarness WithAd(string? reply = null, HttpStatusCode status = HttpStatusCode.OK)
    {
        var g = new GameHarness();
        g.Http.Serve(Endpoint, reply ?? Reply(), status);
        g.Http.Serve(PicturePath, Picture);
        return g;
    }

    private static bool AdGone(GameHarness g) => g.Rt.Tree.FindByName(AdManager.NodeName) == null;

    // The service lets go of the component when the promotion ends, so nothing calls into a destroyed one.
    private static bool NothingHoldsTheAd(GameHarness g) =>
        g.Node(VeskADCodeManager.NodeName).GetComponent<VeskADCodeManager>()!.mAdManager == null;

    /// <summary>
    /// Alpha is the progress of the fade: 0 until the title has come, 1 when the ad is fully up.
    /// </summary>
    private static CanvasGroup Group(GameHarness g) => g.Node("AdCanvas").GetComponent<CanvasGroup>()!;

    [Fact]
    public void The_request_goes_beside_the_content_with_the_function_and_the_apps_registration_id()
    {
        using var g = WithAd();
        g.Frames(6);

        // Single also fails if the request was sent twice within these frames.
        var request = g.Http.Requests.Single(u => u.AbsolutePath == Endpoint);
        Assert.Equal("https://content.test/api/index?func_id=1&interstitial_registration_id=placeholder-android", request.ToString());
    }

    [Fact]
    public void A_full_reply_shows_the_picture_at_its_size_over_the_dimmer_fades_it_in_and_the_close_button_removes_it()
    {
        using var g = WithAd();
        g.StartToTitle();

        Assert.True(g.Until(() => Group(g).Alpha >= 1f, 3), "the ad never faded in");
        var root = g.Node(AdManager.NodeName);
        Assert.Equal(Vector2.Zero, root.Rect.AnchoredPosition);
        var image = g.Node("AdCanvas/AdImage");
        Assert.True(image.ActiveInHierarchy);
        Assert.Equal(new Vector2(600, 800), image.Rect.SizeDelta);
        // The dimmer covers the whole 750 × 1334 reference screen, not just the area behind the
        // picture.
        Assert.Equal(new Vector2(750, 1334), g.Node("AdCanvas/AdBG").Rect.SizeDelta);
        // The close button sits on the picture's corner and on the screen.
        var close = g.Node("AdCanvas/btn_close").Rect.AnchoredPosition;
        // Measured from the centre, the picture reaches 300 across and 400 up, and the screen 375
        // and 667. The ranges let the button's centre lie at most 50 inside the picture's corner
        // and never beyond the screen's edge.
        Assert.InRange(close.X, 250, 375);
        Assert.InRange(close.Y, 350, 667);

        g.Tap("AdCanvas/btn_close");
        g.Frame();
        Assert.True(AdGone(g));
        // The title under it takes taps again.
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => FlowFixture.Current == "PlayLayer", 2));
    }

    /// <summary>The promotion up over the title, faded in.</summary>
    private static GameHarness Shown()
    {
        var g = WithAd();
        g.StartToTitle();
        Assert.True(g.Until(() => Group(g).Alpha >= 1f, 3), "the ad never faded in");
        return g;
    }

    // Escape runs the header's back button in the window.
    private static void Escape(GameHarness g) => g.Node("Header").GetComponent<Header>()!.OnPointerClickBtnBack();

    /// <summary>
    /// Text without a case of its own, such as "tap on the picture", goes to the default and taps
    /// the picture.
    /// </summary>
    private static void End(GameHarness g, string way)
    {
        switch (way)
        {
            case "Escape": Escape(g); break;
            case "close button": g.Tap("AdCanvas/btn_close"); break;
            default: g.Tap("AdCanvas/AdImage"); break;
        }
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("Escape")]
    public void Escape_closes_the_promotion_as_its_close_button_does_and_leaves_the_title_where_it_is(string way)
    {
        using var g = Shown();

        End(g, way);
        g.Frames(2);

        Assert.True(AdGone(g), way);
        // Exactly one line is expected, so the closing must run once however it was asked for.
        Assert.Single(g.Log.Lines, "I in-house ad closed");
        // Escape goes through the header's back button, so this checks that the press was used up
        // by the ad and did not also leave the title.
        Assert.Equal("TopLayer", FlowFixture.Current);
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => FlowFixture.Current == "PlayLayer", 2), way);
    }

    [Fact]
    public void The_close_button_clicks_as_every_other_button_does()
    {
        using var g = Shown();
        // The count is compared with its value before the tap, so sounds played on the way to the
        // title do not matter; a silent click and a doubled one both fail.
        int before = g.Played("btn_click");

        g.Tap("AdCanvas/btn_close");
        g.Frames(3);

        Assert.True(AdGone(g));
        Assert.Equal(before + 1, g.Played("btn_click"));
    }

    [Fact]
    public void Escape_before_the_picture_is_up_leaves_the_promotion_coming()
    {
        using var g = WithAd();
        // A silent path is requested but never answered, which holds the ad between its reply and
        // its picture while the title is up.
        g.Http.Silent.Add(PicturePath);
        g.StartToTitle();

        Escape(g);
        g.Frames(2);

        Assert.False(AdGone(g));
        Assert.DoesNotContain("I in-house ad closed", g.Log.Lines);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("Escape")]
    [InlineData("tap on the picture")]
    public void A_promotion_that_has_ended_holds_no_picture(string way)
    {
        using var g = Shown();
        // The component is fetched while its node is still in the tree, so that its image can be
        // examined after the ad has gone.
        var ad = g.Node(AdManager.NodeName).GetComponent<AdManager>()!;
        var picture = Weakly(ad);

        End(g, way);
        g.Seconds(1);

        Assert.True(AdGone(g), way);
        Assert.True(NothingHoldsTheAd(g), way);
        // The local variable ad still reaches the component and its image, so the sprite must have
        // been cleared; otherwise the test itself would keep the texture alive and the collection
        // below would prove nothing.
        Assert.Null(ad.adImage!.Sprite);
        // The first pass finds the unreachable objects, the wait lets their finalizers run, and
        // the second pass collects what those finalizers released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(picture.IsAlive, "the closed promotion's pixels are still held (" + way + ")");
    }

    // Apart, so that no local of the test keeps the picture alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Weakly(AdManager ad) => new(ad.adImage!.Sprite!.Texture);

    [Fact]
    public void The_picture_is_decoded_off_the_frames_and_still_shows_with_the_title()
    {
        using var g = WithAd();
        Assert.True(g.Until(() => g.Http.Requests.Any(u => u.AbsolutePath == PicturePath), 1), "the picture was not fetched");

        // The picture lands in these frames, long before the title.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(10);
        // The counter covers the calling thread alone, so a decode on another thread adds nothing
        // to it. The pixels take 1,920,000 bytes and the limit below is a quarter of that,
        // 480,000, which leaves room for the ordinary work of ten frames but not for a decode.
        long onFrames = GC.GetAllocatedBytesForCurrentThread() - before;
        // The title must still be loading here, or the measured frames would include the work of
        // showing it.
        Assert.False(g.Game.LoadDone);

        Assert.True(g.Until(() => g.Game.LoadDone, 3), "the title never came");
        // Until stops as soon as LoadDone turns true, and no frame is stepped after it, so the
        // picture gets no extra frame in which to catch up.
        Assert.True(g.Node("AdCanvas/AdImage").ActiveSelf, "the picture was not up in the frame the title came");
        Assert.Equal(new Vector2(600, 800), g.Node("AdCanvas/AdImage").Rect.SizeDelta);
        // Its pixels alone are 600 × 800 × 4 bytes.
        Assert.True(onFrames < 600 * 800 * 4 / 4, $"the frames allocated {onFrames} bytes: the picture was decoded on them");
    }

    [Fact]
    public void The_promotion_waits_for_the_title_before_it_fades_in()
    {
        using var g = WithAd();
        // Half a second is enough for the picture to be requested but not for the title to load,
        // so the ad has to be holding itself back.
        g.Seconds(0.5);
        Assert.True(g.Http.Requests.Any(u => u.AbsolutePath == PicturePath), "the picture was not fetched early");
        Assert.False(g.Game.LoadDone);
        Assert.False(g.Node("AdCanvas/AdImage").ActiveSelf);
        Assert.Equal(0f, Group(g).Alpha);

        g.StartToTitle();
        Assert.True(g.Until(() => Group(g).Alpha >= 1f, 1));
    }

    [Fact]
    public void The_fade_takes_about_as_long_as_its_speed_says()
    {
        using var g = WithAd();
        Assert.True(g.Until(() => Group(g).Alpha > 0f, 3));
        // Timing starts at the first step with a visible alpha, slightly after the fade began; the
        // range around 0.4 s takes up that difference.
        double start = g.Rt.Clock.Time;
        Assert.True(g.Until(() => Group(g).Alpha >= 1f, 3));
        // Speed 0.6 in the shipped layout: 1 / (1 - 0.6) per second, 0.4 s in all.
        Assert.InRange(g.Rt.Clock.Time - start, 0.35, 0.45);
    }

    [Fact]
    public void A_tap_during_the_fade_in_stops_it_opens_the_app_page_and_removes_the_ad()
    {
        using var g = WithAd();
        // The tap has to land in the middle of the fade, so alpha is required to be above 0.1 here
        // and below 0.9 just after.
        Assert.True(g.Until(() => Group(g).Alpha > 0.1f, 3));
        float before = Group(g).Alpha;
        Assert.True(before < 0.9f, "the fade was already over");

        g.Tap("AdCanvas/AdImage");
        g.Frame();

        var opener = (LoggingUrlOpener)g.Rt.UrlOpener;
        // The comparison is with the whole list, so opening the page twice fails as well.
        Assert.Equal(new[] { new Uri(AppPage) }, opener.Opened);
        Assert.True(AdGone(g));
    }

    /// <summary>
    /// Each row gives a name for failure messages, an action that breaks one step of an otherwise
    /// working ad, and a piece of the warning it must leave. Removing a path makes it answer with
    /// HTTP 404, which is what the "no connection" row expects to see logged. The oversized picture
    /// is a single byte over the decoder's limit.
    /// </summary>
    public static TheoryData<string, Action<GameHarness>, string> Failures() => new()
    {
        { "server error", g => g.Http.Serve(Endpoint, "{\"error\":\"boom\"}", HttpStatusCode.InternalServerError), "AdRequestCompletedCallback: Server error code =[HTTP 500]" },
        { "nothing to promote", g => g.Http.Serve(Endpoint, "", HttpStatusCode.NoContent), "connecting....." },
        { "no connection", g => g.Http.Remove(Endpoint), "AdRequestCompletedCallback: Server error code =[HTTP 404]" },
        { "unparsable", g => g.Http.Serve(Endpoint, "<html>"), "AdRequestCompletedCallback: JSON Decode Failed text =[<html>]" },
        { "not an object", g => g.Http.Serve(Endpoint, "[1,2]"), "AdRequestCompletedCallback: JSON Decode Failed text =[[1,2]]" },
        { "no app_url", g => g.Http.Serve(Endpoint, Reply(app: null)), "AdRequestCompletedCallback app url not found" },
        { "app_url not text", g => g.Http.Serve(Endpoint, "{\"app_url\":5,\"image_url\":\"https://content.test/promo/ad.png\"}"), "AdRequestCompletedCallback app url not found" },
        { "no image_url", g => g.Http.Serve(Endpoint, Reply(image: null)), "AdRequestCompletedCallback image url not found" },
        { "script app_url", g => g.Http.Serve(Endpoint, Reply(app: "javascript:alert(1)")), "app_url and image_url must be http(s) addresses" },
        { "file image_url", g => g.Http.Serve(Endpoint, Reply(image: "file:///etc/passwd")), "app_url and image_url must be http(s) addresses" },
        { "picture missing", g => g.Http.Remove(PicturePath), "the ad picture did not download (HTTP 404)" },
        { "picture not a picture", g => g.Http.Serve(PicturePath, "<html>not found</html>"u8.ToArray()), "the ad picture is not usable" },
        { "picture too large", g => g.Http.Serve(PicturePath, new byte[Engine.Assets.PictureDecoder.MaxBytes + 1]), "the ad picture is not usable" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_leaves_its_warning_and_removes_the_ad_for_the_run_while_the_title_comes_as_usual(string what, Action<GameHarness> breakIt, string line)
    {
        using var g = WithAd();
        // The reply is broken before any frame runs, so the very first request meets it.
        breakIt(g);
        g.StartToTitle();
        g.Seconds(1);

        Assert.True(AdGone(g), what);
        Assert.True(NothingHoldsTheAd(g), what);
        Assert.Contains(g.Log.Lines, l => l.Contains(line, StringComparison.Ordinal));
        // One request in the whole run means that a failure is not retried.
        Assert.Equal(1, g.Http.Requests.Count(u => u.AbsolutePath == Endpoint));
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => FlowFixture.Current == "PlayLayer", 2), what);
    }

    [Fact]
    public void A_success_without_text_is_an_empty_response_that_removes_the_ad()
    {
        using var g = new GameHarness();
        g.Frame();
        // The callback is called directly, after one frame, to reach the case of a successful
        // status with no text.
        g.Node(AdManager.NodeName).GetComponent<AdManager>()!.AdRequestCompletedCallback(Game.Content.NetStatusID.SUCCESS, "");
        g.Frame();

        Assert.True(AdGone(g));
        Assert.Contains("W AdRequestCompletedCallback: Empty response from server", g.Log.Lines);
    }

    [Fact]
    public void No_answer_within_sixty_seconds_is_a_time_out_that_removes_the_ad()
    {
        using var g = WithAd();
        g.Http.Silent.Add(Endpoint);
        // The two waits stand on either side of the limit: at 59.5 s the ad must still be waiting,
        // at 61 s it must be gone.
        g.Seconds(59.5);
        Assert.False(AdGone(g));

        g.Seconds(1.5);
        Assert.True(AdGone(g));
        Assert.Contains("W AdRequestCompletedCallback: Connection time out!", g.Log.Lines);
    }

    [Fact]
    public void A_picture_that_never_arrives_is_given_up_and_the_ad_closed_instead_of_an_empty_frame()
    {
        using var g = WithAd();
        g.Http.Silent.Add(PicturePath);
        g.StartToTitle();
        // The wait is taken from the manager's own constant plus a second, so it follows a change
        // of the time-out.
        g.Seconds(AdManager.ImageTimeOut + 1);

        Assert.True(AdGone(g));
        Assert.Contains(g.Log.Lines, l => l.Contains("the ad picture did not download (timed out", StringComparison.Ordinal));
    }

    /// <summary>
    /// Step gives the alpha added per frame at 60 frames a second: 1 / (1 - speed) / 60, and at
    /// most 1. Speed 0.5 gives 2/60, and speed 1 finishes in one step instead of dividing by zero.
    /// Values outside 0 to 1 are pulled to the nearer end, so -3 acts as 0 and 7 as 1; NaN counts
    /// as 0. A step is therefore never zero, negative or undefined.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60)]
    [InlineData(0.5f, 2f / 60)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 1f / 60)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f / 60)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fade_speeds_are_clamped_so_every_fade_moves_forward_and_ends(float speed, float step)
    {
        using var g = new GameHarness();
        g.Frame();
        var ad = g.Node(AdManager.NodeName).GetComponent<AdManager>()!;

        Assert.Equal(step, ad.Step(speed), 4);
    }

    [Fact]
    public void A_plain_http_endpoint_is_never_asked()
    {
        using var g = new GameHarness();
        var ad = g.Node(AdManager.NodeName).GetComponent<AdManager>()!;
        // The address is changed before any frame is stepped, so no request can already have gone
        // to the usual one.
        ad.baseUrl = "http://content.test/api/index";
        ad.SendAdRequest();
        g.Frames(5);

        Assert.True(AdGone(g));
        Assert.DoesNotContain(g.Http.Requests, u => u.AbsolutePath == Endpoint);
    }

    /// <summary>
    /// The picture is scaled by the smaller of the two ratios of screen to picture, and never
    /// enlarged. For 1500 × 1000 the ratios are 0.5 and 1.334, so 0.5 gives 750 × 500; for 500 ×
    /// 2668 the height decides and gives 250 × 1334. For 600 × 800 both ratios are above 1, so the
    /// size stays.
    /// </summary>
    [Theory]
    [InlineData(600, 800, 600, 800)]
    [InlineData(1500, 1000, 750, 500)]
    [InlineData(500, 2668, 250, 1334)]
    public void A_picture_keeps_its_native_size_unless_it_would_leave_the_screen(float w, float h, float fw, float fh)
    {
        Assert.Equal(new Vector2(fw, fh), AdManager.FitInside(new Vector2(w, h), new Vector2(750, 1334)));
    }
}
