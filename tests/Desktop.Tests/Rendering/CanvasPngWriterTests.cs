/*
 * Tests the PNG writer in two ways. Without a window, made-up pixels are handed over through the
 * row callback and the file is decoded again with another library. With a window, a small game
 * draws one frame to an off-screen canvas and reads it back three ways, whole, through the writer
 * and through the framework's own PNG export, and all must match byte for byte.
 */
using Desktop.Rendering;
using Desktop.Tests.Window;
using Engine.Assets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Desktop.Tests.Rendering;

public sealed class CanvasPngWriterTests
{
    public enum Fill { OneColour, Noise, Steps }

    public static TheoryData<int, int, Fill> Pictures => new()
    {
        { 1, 1, Fill.Noise },
        { 5, 1, Fill.Steps },
        { 1, 9, Fill.Noise },
        { 7, 5, Fill.OneColour },
        { 13, 11, Fill.Noise },
        // Taller than one strip of rows, with a last strip that is not full.
        { 750, 201, Fill.Noise },
        { 751, 180, Fill.Steps },
        { 333, 1000, Fill.OneColour },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_written_file_decodes_to_the_given_pixels(int width, int height, Fill fill)
    {
        var pixels = Make(width, height, fill);
        var strips = new List<(int First, int Rows)>();
        using var file = new MemoryStream();
        // The writer asks for rows through this callback. Each request is noted, so that the order
        // and size of the strips can be checked afterwards.
        CanvasPngWriter.Write(file, width, height, (first, rows, into) =>
        {
            strips.Add((first, rows));
            pixels.AsSpan(first * width * 4, rows * width * 4).CopyTo(into);
        });

        var bytes = file.ToArray();
        Assert.Null(PictureCheck.Problem(bytes));
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The decoder converts to four channels whatever the file holds, so the file's own format
        // is checked separately; a dropped alpha channel would otherwise go unnoticed in opaque
        // pictures.
        Assert.Equal(ColorComponents.RedGreenBlueAlpha, image.SourceComp);
        Assert.True(pixels.AsSpan().SequenceEqual(image.Data), "the decoded pixels differ");
        // Every row asked for once, from the top, in strips far smaller than the picture when it is large.
        Assert.Equal(Enumerable.Range(0, height), strips.SelectMany(s => Enumerable.Range(s.First, s.Rows)));
        // A strip may hold 256 KiB, or a single row if that is larger. At 750 pixels a row takes
        // 3000 bytes, so a strip has at most 87 rows and a picture of 201 rows needs at least
        // three.
        Assert.All(strips, s => Assert.True(s.Rows * width * 4 <= Math.Max(width * 4, 256 * 1024)));
    }

    [Fact]
    public void A_stream_that_fails_midway_stops_the_write_with_its_error()
    {
        // Random pixels hardly compress, so 300 by 300 of them run far past 2000 bytes and the
        // failure comes during the write.
        using var full = new FailingStream(after: 2000);
        Assert.Throws<IOException>(() =>
            CanvasPngWriter.Write(full, 300, 300, (first, rows, into) => Random.Shared.NextBytes(into)));
    }

    private static byte[] Make(int width, int height, Fill fill)
    {
        var pixels = new byte[width * height * 4];
        // Seeded from the size, so a failing picture is the same on the next run.
        var random = new Random(width * 31 + height);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // The byte index becomes a pixel index, then column and row: at width 13, byte 60 is
            // pixel 15, which is column 2 of row 1.
            int x = i / 4 % width, y = i / 4 / width;
            switch (fill)
            {
                case Fill.OneColour:
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)200, (byte)30, (byte)90, (byte)255);
                    break;
                case Fill.Noise:
                    random.NextBytes(pixels.AsSpan(i, 4));
                    break;
                default:
                    // Runs and steps in every channel, alpha included, so each filter wins somewhere.
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(x * 3), (byte)(y * 5), (byte)(x ^ y), (byte)(255 - x % 7 * 20));
                    break;
            }
        }
        return pixels;
    }

    /// <summary>A disk that fills up: takes the first bytes, then refuses.</summary>
    private sealed class FailingStream(int after) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that would cross the limit is refused whole, with none of its bytes kept.
            if (Length + count > after) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sent through the array overload, so the limit holds whichever of the two the writer
        /// calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }
}

/// <summary>The writer against the real GPU read-back: a drawn canvas, half transparent in places.</summary>
[Collection("window")]
public sealed class CanvasPngWriterWindowTests
{
    [WindowFact]
    public void A_shot_equals_the_canvas_read_back_whole_and_the_usual_writers_file()
    {
        var (whole, ours, usual, noise) = ShotHarness.Take();
        var mine = ImageResult.FromMemory(ours, ColorComponents.RedGreenBlueAlpha);
        var theirs = ImageResult.FromMemory(usual, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight), (mine.Width, mine.Height));
        Assert.True(whole.AsSpan().SequenceEqual(mine.Data), "the shot differs from the canvas read back whole");
        // Compared after decoding, because two encoders may compress the same pixels into
        // different bytes.
        Assert.True(theirs.Data.AsSpan().SequenceEqual(mine.Data), "the shot differs from the usual writer's");
        // The top of the file is the top of what was drawn (the noise, drawn without blending, alpha as it is).
        Assert.True(noise.AsSpan(0, ShotHarness.NoiseSide * 4).SequenceEqual(mine.Data.AsSpan(0, ShotHarness.NoiseSide * 4)));
        // Every fourth byte is alpha. Without a translucent pixel the comparisons above would say
        // nothing about how alpha is kept.
        Assert.Contains(mine.Data.Where((_, i) => i % 4 == 3), a => a != 255);
    }

    private sealed class ShotHarness : Microsoft.Xna.Framework.Game
    {
        public const int NoiseSide = 64;
        private (byte[], byte[], byte[], byte[])? _result;

        private ShotHarness() => _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 375, PreferredBackBufferHeight = 667 };

        public static (byte[] Whole, byte[] Ours, byte[] Usual, byte[] Noise) Take()
        {
            // Comes before the game is constructed, since that is when the window system is
            // brought up.
            NativeEnvironment.UseOffscreenVideoWhenHeadless();
            using var game = new ShotHarness();
            game.RunOneFrame();
            // Filled in by Draw during that one frame; if nothing was drawn, reading the value
            // throws.
            return game._result!.Value;
        }

        protected override void Draw(GameTime gameTime)
        {
            // The pictures are taken once, even if the frame loop draws again.
            if (_result != null) return;
            var noise = new byte[NoiseSide * NoiseSide * 4];
            new Random(7).NextBytes(noise);
            using var texture = new Texture2D(GraphicsDevice, NoiseSide, NoiseSide);
            texture.SetData(noise);
            using var target = new RenderTarget2D(GraphicsDevice, CanvasViewport.CanvasWidth, CanvasViewport.CanvasHeight,
                false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            using var batch = new SpriteBatch(GraphicsDevice);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(new Color(10, 20, 30, 40));
            // Opaque blending copies colour and alpha unchanged, and point sampling at the noise's
            // own size keeps each texel exact, which the test's comparison of the top row relies
            // on.
            batch.Begin(blendState: BlendState.Opaque, samplerState: SamplerState.PointClamp);
            batch.Draw(texture, new Rectangle(0, 0, NoiseSide, NoiseSide), Color.White);
            batch.Draw(texture, new Rectangle(100, 300, 640, 1000), Color.White);
            batch.End();
            batch.Begin(blendState: BlendState.AlphaBlend);
            // Covers rows 900 to 1333 and so overlaps the enlarged noise, which ends at row 1299;
            // blending happens over both noise and plain background.
            batch.Draw(texture, new Rectangle(0, 900, 750, 434), new Color(255, 128, 0, 128));
            batch.End();
            // The canvas is released as the drawing target before it is read. Nothing is drawn
            // after this, so all three readings see the same pixels.
            GraphicsDevice.SetRenderTarget(null);

            var whole = new byte[target.Width * target.Height * 4];
            target.GetData(whole);
            using var ours = new MemoryStream();
            CanvasPngWriter.Write(GraphicsDevice, target, ours);
            using var usual = new MemoryStream();
            target.SaveAsPng(usual, target.Width, target.Height);
            _result = (whole, ours.ToArray(), usual.ToArray(), noise);
        }
    }
}
