using System.Runtime.InteropServices;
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
}
