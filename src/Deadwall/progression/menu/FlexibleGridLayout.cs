using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// A grid that fits its cells to the container: square (Uniform), by a fixed number of rows or
/// columns, or with the authored cell size. Computed when the vertical layout input is asked for.
/// </summary>
public class FlexibleGridLayout : LayoutGroup
{
    public enum FitType { Uniform = 0, Width = 1, Height = 2, FixedRows = 3, FixedColumns = 4 }

    FitType _fitType;
    int _rows, _columns;
    Vector2 _cellSize, _spacing;
    bool _fitX, _fitY;

    // Settings the layout reads: a change lays the canvas out again. The grid's own writes below go to
    // the fields (they happen inside the layout pass).
    public FitType fitType { get => _fitType; set => Set(ref _fitType, value); }
    public int rows { get => _rows; set => Set(ref _rows, value); }
    public int columns { get => _columns; set => Set(ref _columns, value); }
    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }
    public bool fitX { get => _fitX; set => Set(ref _fitX, value); }
    public bool fitY { get => _fitY; set => Set(ref _fitY, value); }

    public override void CalculateLayoutInputVertical()
    {
        // The horizontal pass collected the layout children already; the count of all children decides the square.
        if (_fitType is FitType.Uniform or FitType.Width or FitType.Height)
        {
            _fitX = _fitY = true;
            int n = transform.childCount;
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            _rows = _columns = side;
        }
        int count = transform.childCount;
        if (_fitType is FitType.Height or FitType.FixedRows)
            _columns = _rows > 0 ? (int)MathF.Ceiling(count / (float)_rows) : 0;
        else if (_fitType is FitType.Width or FitType.FixedColumns)
            _rows = _columns > 0 ? (int)MathF.Ceiling(count / (float)_columns) : 0;

        float w = rectTransform.rect.width, h = rectTransform.rect.height;
        if (_fitX && _columns > 0)
            _cellSize.X = w / _columns - 2f * _spacing.X / _columns - padding.left / (float)_columns - padding.right / (float)_columns;
        if (_fitY && _rows > 0)
            _cellSize.Y = h / _rows - 2f * _spacing.Y / _rows - padding.top / (float)_rows - padding.bottom / (float)_rows;

        for (int i = 0; i < rectChildren.Count; i++)
        {
            int row = _columns > 0 ? i / _columns : 0;
            int column = i - row * _columns;
            var child = rectChildren[i];
            SetChildAlongAxis(child, 0, (_cellSize.X + _spacing.X) * column + padding.left, _cellSize.X);
            SetChildAlongAxis(child, 1, (_cellSize.Y + _spacing.Y) * row + padding.top, _cellSize.Y);
        }
        SetLayoutInputForAxis(0, _rows * (_cellSize.Y + _spacing.Y) + padding.vertical, 0, 1);
    }

    public override void SetLayoutHorizontal() { }
    public override void SetLayoutVertical() { }
}
