namespace Skyhop.Engine;

/// <summary>Draws a frame: the 3D scene from the active camera, then the UI.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}
