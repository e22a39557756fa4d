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

    public FitType fitType;
    public int rows, columns;
    public Vector2 cellSize, spacing;
    public bool fitX, fitY;

    public override void CalculateLayoutInputVertical()
    {
        // The horizontal pass collected the layout children already; the count of all children decides the square.
        if (fitType is FitType.Uniform or FitType.Width or FitType.Height)
        {
            fitX = fitY = true;
            int n = transform.childCount;
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            rows = columns = side;
        }
        int count = transform.childCount;
        if (fitType is FitType.Height or FitType.FixedRows)
            columns = rows > 0 ? (int)MathF.Ceiling(count / (float)rows) : 0;
        else if (fitType is FitType.Width or FitType.FixedColumns)
            rows = columns > 0 ? (int)MathF.Ceiling(count / (float)columns) : 0;

        float w = rectTransform.rect.width, h = rectTransform.rect.height;
        if (fitX && columns > 0)
            cellSize.X = w / columns - 2f * spacing.X / columns - padding.left / (float)columns - padding.right / (float)columns;
        if (fitY && rows > 0)
            cellSize.Y = h / rows - 2f * spacing.Y / rows - padding.top / (float)rows - padding.bottom / (float)rows;

        for (int i = 0; i < rectChildren.Count; i++)
        {
            int row = columns > 0 ? i / columns : 0;
            int column = i - row * columns;
            var child = rectChildren[i];
            SetChildAlongAxis(child, 0, (cellSize.X + spacing.X) * column + padding.left, cellSize.X);
            SetChildAlongAxis(child, 1, (cellSize.Y + spacing.Y) * row + padding.top, cellSize.Y);
        }
        SetLayoutInputForAxis(0, rows * (cellSize.Y + spacing.Y) + padding.vertical, 0, 1);
    }

    public override void SetLayoutHorizontal() { }
    public override void SetLayoutVertical() { }
}
