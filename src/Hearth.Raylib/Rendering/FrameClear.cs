using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Rendering;

/// <summary>
/// Clears colour, depth and stencil in one go. Raylib clears colour and depth only, and the window's
/// depth buffer keeps stencil bits beside each depth value: a software renderer then has to read,
/// mask and write every pixel's depth to keep stencil nobody uses, where a clear of all of it is a
/// plain fill (on llvmpipe at 1080p that masked clear was the largest single cost of the frame).
/// Falls back to Raylib's clear where the GL library cannot be found. Needs an open window.
/// </summary>
internal sealed unsafe class FrameClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private readonly delegate* unmanaged[Stdcall]<uint, void> _glClear = (delegate* unmanaged[Stdcall]<uint, void>)GlInfo.Export("glClear");

    public void All(Color color)
    {
        if (_glClear == null)
        {
            RL.ClearBackground(color);
            return;
        }
        // What is batched was drawn over the old picture: it goes out before the clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _glClear(ColorBit | DepthBit | StencilBit);
    }
}
