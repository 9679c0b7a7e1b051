using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// The shader program of everything the library's batch draws in a frame (<see cref="Shaders.BatchFragment"/>):
/// it draws what the library's own program draws the same way, and cuts the rounded panels' corners
/// too, so the panels join the batch rather than breaking it each. The sky, a draw of its own anyway,
/// has a program of its own that samples no texture (<see cref="Shaders.SkyFragment"/>).
/// </summary>
internal sealed class BatchProgram : IDisposable
{
    private Shader _shader;
    private Shader _sky;

    /// <summary>Whether the program is there; without it the library's own draws the frame and corners stay square.</summary>
    public bool CutsCorners => _shader.Id != 0 && Enabled;

    /// <summary>
    /// Off, the library's own program draws the frame and the corners stay square: for the benchmarks,
    /// the cost of a frame to compare with. Changed between frames only.
    /// </summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>The OpenGL program; 0 when it did not compile.</summary>
    internal uint ProgramId => _shader.Id;

    /// <summary>The sky's OpenGL program; 0 when it did not compile, and the sky is drawn with the batch's.</summary>
    internal uint SkyProgramId => _sky.Id;

    public void Load(Log log)
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("The UI shader did not compile; rounded corners are drawn square");
            _shader = default;
            return;
        }
        _sky = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(_sky) || _sky.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("The sky's shader did not compile; the sky is drawn with the UI's");
            _sky = default;
        }
    }

    /// <summary>
    /// Draws the batch with the sky's program from here on, until <see cref="Begin"/>; what the batch holds
    /// must be drawn first. Without that program the sky is drawn with this one.
    /// </summary>
    public void BeginSky() => Use(_sky.Id != 0 ? _sky : _shader);

    /// <summary>
    /// Draws the batch with this program from here on, until <see cref="End"/>; after a draw with a
    /// program of its own, draws with this one again.
    /// </summary>
    public void Begin() => Use(_shader);

    private void Use(Shader program)
    {
        if (CutsCorners)
            Raylib.BeginShaderMode(program);
        // The normal is the library's state, kept from one vertex to the next: whatever comes now cuts nothing.
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    /// <summary>Gives the batch back to the library's program, once what is in it is drawn.</summary>
    public void End()
    {
        if (CutsCorners)
            Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
            Raylib.UnloadShader(_shader);
        if (_sky.Id != 0)
            Raylib.UnloadShader(_sky);
        _shader = _sky = default;
    }
}
