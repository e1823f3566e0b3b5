using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Tools.ExtensionComponents.Runtime;

/// <summary>
/// Places the active direct children of its object in a grid centred on the middle: fewer items than
/// columns make one row; otherwise the empty cells all go to the top row, spread to both sides (and
/// the middle), and the items below such gaps are raised by half a cell.
/// </summary>
public class GridLayoutMiddleCenter : Component
{
    private int _fixedColumnCount;
    private Vector2 _cellSize;

    /// <summary>Columns; 0 or less means as many as fit into the own width.</summary>
    public int FixedColumnCount
    {
        get => _fixedColumnCount;
        set => _fixedColumnCount = value;
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    /// <summary>
    /// Width used to count the columns when the object has no rectangle of its own; with a rectangle,
    /// the rectangle's width is used.
    /// </summary>
    public float Width { get; set; }

    public void UpdateLayout()
    {
        var children = new List<SceneObject>();
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            var child = SceneObject.GetChild(i);
            if (child.ActiveSelf) children.Add(child);
        }
        var width = SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? Width;
        var columns = _fixedColumnCount >= 1 ? _fixedColumnCount : _cellSize.X > 0 ? (int)(width / _cellSize.X) : 0;
        var positions = Layout(children.Count, columns, _cellSize);
        // One row is placed by anchored positions, the centred grid by local positions.
        var oneRow = children.Count < columns;
        for (var k = 0; k < positions.Count; k++)
        {
            var p = positions[k];
            var rect = oneRow ? children[k].GetComponent<RectTransform>() : null;
            if (rect != null) rect.AnchoredPosition = p;
            else children[k].Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
    }

    /// <summary>Positions of <paramref name="count"/> items in <paramref name="columns"/> columns; none when there are no columns.</summary>
    public static IReadOnlyList<Vector2> Layout(int count, int columns, Vector2 cell)
    {
        var result = new List<Vector2>(count);
        if (columns <= 0 || count == 0) return result;
        if (count < columns)
        {
            for (var k = 0; k < count; k++) result.Add(new Vector2((1 - count) * 0.5f * cell.X + k * cell.X, 0));
            return result;
        }
        var b = columns % 2 == 0 && count % 2 == 1 ? columns - 1 : columns;
        var rows = (count - 1) / b + 1;
        var r = rows - 1;
        var gaps = b * rows - count;
        var side = gaps / 2;
        var middle = (b - 1) / 2;
        bool IsGap(int j) => j < side || j >= b - side || (gaps % 2 == 1 && j == middle);
        for (var i = 0; i < rows && result.Count < count; i++)
        {
            var y = (r * 0.5f - i) * cell.Y;
            for (var j = 0; j < b && result.Count < count; j++)
            {
                var x = (1 - b) * 0.5f * cell.X + j * cell.X;
                if (i == 0)
                {
                    if (IsGap(j)) continue;
                    result.Add(new Vector2(x, y));
                }
                else
                {
                    result.Add(new Vector2(x, IsGap(j) ? y + 0.5f * cell.Y : y));
                }
            }
        }
        return result;
    }
}
