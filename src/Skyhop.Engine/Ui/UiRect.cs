/*
 * Stores a rectangle as one corner and a size, fixed at construction, and derives the far edges,
 * centre and hit test from them on each read.
 */
using System.Numerics;

namespace Skyhop.Engine;

/// <summary>A rectangle in canvas units, y pointing up: (X, Y) is its bottom-left corner.</summary>
public readonly struct UiRect
{
    public UiRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Edges count as inside, so a point on a border shared by two rectangles is in both; a NaN
    /// coordinate fails every comparison and is in none.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}
