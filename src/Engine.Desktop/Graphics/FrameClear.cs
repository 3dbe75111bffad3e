using System.Runtime.InteropServices;
using Raylib_cs;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Clears the window's colour, depth and stencil at once. The window's depth buffer shares each pixel's
/// four bytes with a stencil byte; a clear of the depth alone must keep that byte, so a software
/// rasteriser reads every pixel back before it writes it, where a clear of both only writes. raylib
/// clears colour and depth, so the clear is GL's own, called from the system's GL library.
/// </summary>
internal static unsafe class FrameClear
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;

    private static readonly delegate* unmanaged<uint, void> GlClear = Load();

    public static void Clear(Color background)
    {
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        if (GlClear != null)
        {
            GlClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    private static delegate* unmanaged<uint, void> Load()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsLinux() ? "libGL.so.1" : null;
        if (library != null && NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var clear))
        {
            return (delegate* unmanaged<uint, void>)clear;
        }
        return null;
    }
}
