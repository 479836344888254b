/*
 * Checks that SdkCanvas.Of gives the same canvas again for the same runtime, without heap
 * allocation.
 */
using Sdk.Overlay;
using Sdk.Tests.Support;

namespace Sdk.Tests.Services;

public class SdkCanvasTests
{
    [Fact]
    public void The_canvas_is_made_once_and_found_again_without_allocating()
    {
        using var t = new SdkRuntime(packagedAssets: false);
        var canvas = SdkCanvas.Of(t.Runtime);
        Assert.Same(canvas, SdkCanvas.Of(t.Runtime));

        // The keeper asks for it every frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The canvas already exists here, so making it isn't counted.
        for (int i = 0; i < 1000; i++) SdkCanvas.Of(t.Runtime);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
