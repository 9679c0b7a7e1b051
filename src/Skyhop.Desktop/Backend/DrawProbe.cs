using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Counts the OpenGL draw calls the graphics library makes and the shader programs they draw with, for
/// tests and benchmarks: a software renderer pays for each program the first time it draws with it, and
/// each draw call is a pass of its own. It sits between the library and its OpenGL entry points, which
/// the library keeps in pointers it exports, so it sees every draw, the library's own included.
/// </summary>
internal static unsafe class DrawProbe
{
    private const int GlCurrentProgram = 0x8B8D;
    private const int MaxPrograms = 16;

    private static readonly string[] Entries =
        ["glad_glDrawElements", "glad_glDrawArrays", "glad_glDrawElementsInstanced", "glad_glDrawArraysInstanced"];

    private static nint* s_drawElements, s_drawArrays, s_drawElementsInstanced, s_drawArraysInstanced;
    private static delegate* unmanaged<int, int, int, void*, void> s_elements;
    private static delegate* unmanaged<int, int, int, void> s_arrays;
    private static delegate* unmanaged<int, int, int, void*, int, void> s_elementsInstanced;
    private static delegate* unmanaged<int, int, int, int, void> s_arraysInstanced;
    private static delegate* unmanaged<int, int*, void> s_getIntegerv;
    private static readonly int[] s_programs = new int[MaxPrograms];
    private static int s_programCount;

    public static bool Installed { get; private set; }

    /// <summary>Draw calls since the last <see cref="Reset"/>.</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>How many different shader programs those draw calls drew with.</summary>
    public static int Programs => s_programCount;

    /// <summary>The programs drawn with since the last <see cref="Reset"/>, in the order first drawn with.</summary>
    public static int[] ProgramIds => s_programs[..s_programCount];

    /// <summary>Puts the probe in place; needs the open window (the library fills its pointers then). False where it cannot.</summary>
    public static bool Install()
    {
        if (Installed)
            return true;
        var gl = OpenGl.Load();
        if (gl is null || gl.GetIntegerv == null)
            return false;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
            return false;
        var slots = new nint*[Entries.Length];
        for (int i = 0; i < Entries.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(library, Entries[i], out var slot) || *(nint*)slot == 0)
                return false;
            slots[i] = (nint*)slot;
        }
        s_getIntegerv = gl.GetIntegerv;
        s_drawElements = slots[0];
        s_drawArrays = slots[1];
        s_drawElementsInstanced = slots[2];
        s_drawArraysInstanced = slots[3];
        s_elements = (delegate* unmanaged<int, int, int, void*, void>)*s_drawElements;
        s_arrays = (delegate* unmanaged<int, int, int, void>)*s_drawArrays;
        s_elementsInstanced = (delegate* unmanaged<int, int, int, void*, int, void>)*s_drawElementsInstanced;
        s_arraysInstanced = (delegate* unmanaged<int, int, int, int, void>)*s_drawArraysInstanced;
        *s_drawElements = (nint)(delegate* unmanaged<int, int, int, void*, void>)&DrawElements;
        *s_drawArrays = (nint)(delegate* unmanaged<int, int, int, void>)&DrawArrays;
        *s_drawElementsInstanced = (nint)(delegate* unmanaged<int, int, int, void*, int, void>)&DrawElementsInstanced;
        *s_drawArraysInstanced = (nint)(delegate* unmanaged<int, int, int, int, void>)&DrawArraysInstanced;
        Installed = true;
        Reset();
        return true;
    }

    /// <summary>Gives the library its own entry points back.</summary>
    public static void Uninstall()
    {
        if (!Installed)
            return;
        *s_drawElements = (nint)s_elements;
        *s_drawArrays = (nint)s_arrays;
        *s_drawElementsInstanced = (nint)s_elementsInstanced;
        *s_drawArraysInstanced = (nint)s_arraysInstanced;
        Installed = false;
    }

    public static void Reset()
    {
        DrawCalls = 0;
        s_programCount = 0;
    }

    private static void Count()
    {
        DrawCalls++;
        int program = 0;
        s_getIntegerv(GlCurrentProgram, &program);
        for (int i = 0; i < s_programCount; i++)
        {
            if (s_programs[i] == program)
                return;
        }
        if (s_programCount < MaxPrograms)
            s_programs[s_programCount++] = program;
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(int mode, int count, int type, void* indices)
    {
        Count();
        s_elements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(int mode, int first, int count)
    {
        Count();
        s_arrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(int mode, int count, int type, void* indices, int instances)
    {
        Count();
        s_elementsInstanced(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(int mode, int first, int count, int instances)
    {
        Count();
        s_arraysInstanced(mode, first, count, instances);
    }
}
