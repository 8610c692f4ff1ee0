using System.Numerics;
using System.Runtime.InteropServices;
using Qor.Engine;
using Qor.Engine.Raylib;

namespace Qor.Tests.Executable;

public sealed class OpaquePictureTests
{
    // A picture drawn without blending must have no pixel that lets the one under it through.
    [Theory]
    // pixels, index given a lower alpha (-1: none), that alpha -> opaque
    [InlineData(1003, -1, 0, true)]
    [InlineData(1003, 0, 0, false)]
    [InlineData(1003, 500, 254, false)]
    [InlineData(1003, 1002, 0, false)]   // in the tail after the last whole vector
    [InlineData(5, 4, 128, false)]       // shorter than one vector
    public void Only_a_picture_with_every_alpha_full_counts_as_opaque(int pixels, int index, byte alpha, bool opaque)
    {
        var rgba = new byte[pixels * 4];
        for (int i = 0; i < pixels; i++) (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]) = (10, 200, 30, 255);
        if (index >= 0) rgba[4 * index + 3] = alpha;
        Assert.Equal(opaque, RaylibRenderer.AllOpaque(MemoryMarshal.Cast<byte, uint>(rgba)));
    }

    // Only then is the nearest texel the same picture as the filtered one.
    [Theory]
    // window scale and offset, destination x, y, width (source 1920x1080 at 0,0) -> a texel a pixel
    [InlineData(1, 0, 0, 0, 0, 1920, true)]
    [InlineData(1, 320, 0, 0, 0, 1920, true)]        // beside bars, on a whole pixel
    [InlineData(1, 0, 0, 10.5f, 0, 1920, false)]     // between two pixels
    [InlineData(1, 0, 0, 0, 0, -1920, true)]         // mirrored
    [InlineData(1, 0, 0, 0, 0, 1900, false)]         // squeezed
    [InlineData(0.7111f, 0, 0.3f, 0, 0, 1920, false)] // the window shows the canvas smaller
    public void A_picture_is_drawn_a_texel_a_pixel_only_at_its_own_size_on_whole_pixels(float scale, float offsetX, float offsetY, float x, float y, float width, bool texelPerPixel)
    {
        var view = new Letterbox(scale, new Vector2(offsetX, offsetY), new Vector2(1920, 1080));
        Assert.Equal(texelPerPixel, RaylibRenderer.TexelPerPixel(view, new Rect(0, 0, 1920, 1080), new Rect(x, y, width, 1080)));
    }
}
