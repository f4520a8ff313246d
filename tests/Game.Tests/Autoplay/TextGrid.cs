using System.Numerics;
using Ostrel.Autoplay;

namespace Game.Tests.Autoplay;

/// <summary>
/// A walk grid drawn as text, one character per 1 x 1 cell, the first line at the lowest Z: '#' is no
/// ground, anything else is open; 'S' and 'G' mark the start and the goal, 'X' the centres of dangers,
/// 's' a start on closed ground (where a walker was pushed).
/// </summary>
internal sealed class TextGrid : IWalkGrid
{
    private readonly string[] _rows;

    public TextGrid(params string[] rows) => _rows = rows;

    /// <summary>Redraws one cell (a wall knocked down, say); the grid's revision moves.</summary>
    public void Set(int x, int z, char c)
    {
        var row = _rows[z].ToCharArray();
        row[x] = c;
        _rows[z] = new string(row);
        Revision++;
    }

    public int Width => _rows[0].Length;

    public int Depth => _rows.Length;

    public float Cell => 1f;

    public Vector2 Origin => Vector2.Zero;

    public bool Open(int x, int z) => _rows[z][x] is not ('#' or 's');

    public int Revision { get; private set; }

    public Vector2 Find(char c) => FindAll(c).First();

    public IEnumerable<Vector2> FindAll(char c)
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (_rows[z][x] == c) yield return new Vector2(x + 0.5f, z + 0.5f);
            }
        }
    }
}
