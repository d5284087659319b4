using System.Runtime.InteropServices;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// rlgl entry points that the native library exports but Raylib-cs does not bind;
/// the instanced draw with a colour per instance needs them.
/// </summary>
internal static unsafe class RlglExtra
{
    public const int GlFloat = 0x1406;
    public const int GlUnsignedByte = 0x1401;

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlSetVertexAttributeDivisor", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetVertexAttributeDivisor(uint index, int divisor);

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlUnloadVertexBuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void UnloadVertexBuffer(uint vboId);

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElementsInstanced", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);
}
