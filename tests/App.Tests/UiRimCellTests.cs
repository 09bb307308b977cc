using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// A shape drawn edge-only draws the cells of its rim that the fade touches: worked out a row at once, they must be
/// the cells the distance at each cell's pixel centres names, or a pixel of the rim goes missing.
/// </summary>
public class UiRimCellTests
{
    [Theory]
    [InlineData(359.2f, 709.01f, 129.6f, 64.8f, 21.6f)]     // a balloon
    [InlineData(385.12f, 702.53f, 77.76f, 77.76f, 38.88f)]  // a round badge: all corner
    [InlineData(264.6f, 269.95f, 172.8f, 14.04f, 7.02f)]    // a thin pill
    [InlineData(20.3f, 875.7f, 160f, 55f, 0.6f)]            // nearly square corners
    [InlineData(0.5f, 0.25f, 9f, 9f, 4.5f)]                 // smaller than a cell
    public void A_rim_rows_cells_are_those_each_cells_own_distances_give(float x, float y, float w, float h, float radius)
    {
        float hw = w / 2f, hh = h / 2f;
        radius = Math.Min(radius, Math.Min(hw, hh));
        float cx = x + hw, cy = y + hh, bx = hw - radius, by = hh - radius;
        float left = x - 0.5f, top = y - 0.5f, right = x + w + 0.5f, bottom = y + h + 0.5f;
        float gx0 = MathF.Floor(left / UiShapes.RimCell) * UiShapes.RimCell, gy0 = MathF.Floor(top / UiShapes.RimCell) * UiShapes.RimCell;
        int cells = (int)MathF.Ceiling((right - gx0) / UiShapes.RimCell);
        int rim = 0;
        for (float row = gy0; row < bottom; row += UiShapes.RimRow)
        {
            UiShapes.RowCells(gx0 - cx, row - cy, bx, by, radius, cells, out int first, out int last, out int in0, out int in1);
            for (int k = 0; k < cells; k++)
            {
                int cell = UiShapes.Cell(gx0 + k * UiShapes.RimCell - cx, row - cy, bx, by, radius);
                bool drawn = k >= first && k <= last && !(k >= in0 && k <= in1);
                Assert.True(drawn == (cell == 0), $"row {row}, cell {k}: the row says {(drawn ? "rim" : "none")}, the cell {cell}");
                if (drawn) rim++;
            }
        }
        Assert.True(rim >= 4, $"only {rim} rim cells");
    }
}
