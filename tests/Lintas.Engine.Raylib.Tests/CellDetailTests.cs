namespace Lintas.Engine.Raylib.Tests;

/// <summary>Members of a merged cell each get their own detail for the distance band the cell is seen at.</summary>
public sealed class CellDetailTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(8f)]
    [InlineData(23f)]
    public void A_member_is_never_drawn_coarser_than_it_would_be_alone_nor_finer_than_a_band_nearer_needs(float radius)
    {
        var cell = new StaticCells.Cell { HasRound = true };
        int finer = 0;
        // From dots far off to a wall of pixels next to the camera.
        for (float ppr = 0.05f; ppr < 5000f; ppr *= 1.07f)
        {
            int own = PrimitiveGeometry.ForPixels(radius * ppr);
            int inCell = StaticCells.DetailIn(StaticCells.BandFor(cell, ppr), radius);
            Assert.True(inCell <= own, $"radius {radius} at {ppr} px per unit: detail {inCell} in the cell, {own} alone");
            // Finer only by what the member would need a band nearer.
            Assert.True(inCell >= PrimitiveGeometry.ForPixels(radius * ppr * 1.5001f), $"radius {radius} at {ppr}: detail {inCell} is more than a band finer");
            if (inCell < own) finer++;
        }
        Assert.True(finer < 20, $"{finer} steps drawn finer than needed");
    }

    [Fact]
    public void Members_of_one_cell_take_different_details_and_a_cell_of_boxes_has_one_band()
    {
        var round = new StaticCells.Cell { HasRound = true };
        int band = StaticCells.BandFor(round, 10f);
        Assert.Equal(PrimitiveGeometry.Full, StaticCells.DetailIn(band, 6f));
        Assert.Equal(PrimitiveGeometry.Coarse, StaticCells.DetailIn(band, 1.5f));
        Assert.Equal(PrimitiveGeometry.Tiny, StaticCells.DetailIn(band, 0.4f));
        var boxes = new StaticCells.Cell { HasRound = false };
        Assert.Equal(StaticCells.BandFor(boxes, 0.1f), StaticCells.BandFor(boxes, 4000f));
    }
}
