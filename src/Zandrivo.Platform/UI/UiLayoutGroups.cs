using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>A component that places its object's children (lists, grids). The layout pass calls
/// <see cref="FitSize"/> before it places the object and <see cref="Arrange"/> right after.</summary>
public interface IUiLayoutGroup
{
    void FitSize(UiRect self);
    void Arrange(UiRect self);
}

/// <summary>Inner margins in reference pixels.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float p) => new(p, p, p, p);
}

public enum UiAxis { Vertical, Horizontal }

public enum UiAlign { Start, Center, End }

/// <summary>
/// Stacks the active children one after the other, top to bottom or left to right, each at its own size.
/// With <see cref="FitContent"/> the object grows to hold them all along the stack's axis (for scroll contents;
/// the object must be pinned, not stretched, on that axis).
/// </summary>
public sealed class UiStack : Component, IUiLayoutGroup
{
    public UiAxis Axis = UiAxis.Vertical;
    public float Spacing = 16;
    public UiPadding Padding;

    /// <summary>Where children sit across the stack's axis.</summary>
    public UiAlign Align = UiAlign.Center;

    /// <summary>Children take the full width (or height) across the stack's axis.</summary>
    public bool StretchChildren;

    public bool FitContent;

    public void FitSize(UiRect self)
    {
        if (!FitContent) return;
        float total = 0;
        int n = 0;
        foreach (var child in Children(self))
        {
            total += Axis == UiAxis.Vertical ? child.Size.Y : child.Size.X;
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        if (Axis == UiAxis.Vertical) self.Size = self.Size with { Y = total + Padding.Top + Padding.Bottom };
        else self.Size = self.Size with { X = total + Padding.Left + Padding.Right };
    }

    public void Arrange(UiRect self)
    {
        float cursor = Axis == UiAxis.Vertical ? Padding.Top : Padding.Left;
        float cross = Align switch { UiAlign.Start => 0f, UiAlign.End => 1f, _ => 0.5f };
        foreach (var c in Children(self))
        {
            if (Axis == UiAxis.Vertical)
            {
                float x = Align switch { UiAlign.Start => Padding.Left, UiAlign.End => -Padding.Right, _ => (Padding.Left - Padding.Right) * 0.5f };
                if (StretchChildren)
                {
                    c.AnchorMin = new Vector2(0, 1);
                    c.AnchorMax = new Vector2(1, 1);
                    c.Pivot = new Vector2(0.5f, 1);
                    c.Size = c.Size with { X = -(Padding.Left + Padding.Right) };
                    x = (Padding.Left - Padding.Right) * 0.5f;
                }
                else
                {
                    c.AnchorMin = c.AnchorMax = new Vector2(cross, 1);
                    c.Pivot = new Vector2(cross, 1);
                }
                c.AnchoredPosition = new Vector2(x, -cursor);
                cursor += c.Size.Y + Spacing;
            }
            else
            {
                float y = Align switch { UiAlign.Start => -Padding.Top, UiAlign.End => Padding.Bottom, _ => (Padding.Bottom - Padding.Top) * 0.5f };
                // across a horizontal stack "start" is the top
                float crossY = 1f - cross;
                if (StretchChildren)
                {
                    c.AnchorMin = new Vector2(0, 0);
                    c.AnchorMax = new Vector2(0, 1);
                    c.Pivot = new Vector2(0, 0.5f);
                    c.Size = c.Size with { Y = -(Padding.Top + Padding.Bottom) };
                    y = (Padding.Bottom - Padding.Top) * 0.5f;
                }
                else
                {
                    c.AnchorMin = c.AnchorMax = new Vector2(0, crossY);
                    c.Pivot = new Vector2(0, crossY);
                }
                c.AnchoredPosition = new Vector2(cursor, y);
                cursor += c.Size.X + Spacing;
            }
        }
    }

    [ThreadStatic] private static List<UiRect>? _scratch;

    /// <summary>The active children's rectangles, in a list reused by every layout group of this thread (an engine's
    /// layout runs on one thread and never nests these calls), so arranging allocates nothing.</summary>
    internal static List<UiRect> Children(UiRect self)
    {
        var scratch = _scratch ??= new List<UiRect>(64);
        scratch.Clear();
        var list = self.Object.Children;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveSelf && list[i].GetComponent<UiRect>() is { } r && !r.IsDestroyed) scratch.Add(r);
        return scratch;
    }
}

/// <summary>
/// Places the active children in cells of one size, row by row from the top left (or, with <see cref="FixedRows"/>,
/// column by column, growing to the right for horizontally scrolled maps).
/// </summary>
public sealed class UiGrid : Component, IUiLayoutGroup
{
    public Vector2 CellSize = new(160, 160);
    public Vector2 Spacing = new(16, 16);
    public UiPadding Padding;

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int FixedColumns;

    /// <summary>When above 0: this many rows, filled column by column.</summary>
    public int FixedRows;

    /// <summary>Grows the object to hold every cell (downwards, or to the right with <see cref="FixedRows"/>).</summary>
    public bool FitContent;

    private static int Count(UiRect self) => UiStack.Children(self).Count;

    private int Columns(UiRect self)
    {
        if (FixedColumns > 0) return FixedColumns;
        float w = self.LocalRect.Width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((w + Spacing.X) / (CellSize.X + Spacing.X)));
    }

    public void FitSize(UiRect self)
    {
        if (!FitContent) return;
        int n = Count(self);
        if (FixedRows > 0)
        {
            int cols = (n + FixedRows - 1) / FixedRows;
            self.Size = self.Size with { X = Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X };
        }
        else
        {
            int cols = Columns(self);
            int rows = (n + cols - 1) / cols;
            self.Size = self.Size with { Y = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y };
        }
    }

    public void Arrange(UiRect self)
    {
        int i = 0;
        int cols = FixedRows > 0 ? int.MaxValue : Columns(self);
        foreach (var c in UiStack.Children(self))
        {
            int col, row;
            if (FixedRows > 0) { col = i / FixedRows; row = i % FixedRows; }
            else { col = i % cols; row = i / cols; }
            c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
            c.Pivot = new Vector2(0, 1);
            c.Size = CellSize;
            c.AnchoredPosition = new Vector2(Padding.Left + col * (CellSize.X + Spacing.X), -(Padding.Top + row * (CellSize.Y + Spacing.Y)));
            i++;
        }
    }
}
