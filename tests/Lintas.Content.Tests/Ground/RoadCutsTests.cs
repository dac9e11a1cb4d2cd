using System.Numerics;
using Lintas.Content.Scenes;

namespace Lintas.Content.Tests.Ground;

/// <summary>A side road ending square on a through road: where each part of both stops.</summary>
public class RoadCutsTests
{
    [Fact]
    public void A_square_T_stops_the_side_roads_lines_at_the_edge_its_kerbs_at_the_pavement_and_opens_the_mouth()
    {
        var through = new RoadLine([new Vector3(-100, 0, 0), new Vector3(100, 0, 0)]);
        var side = new RoadLine([new Vector3(0, 0, 60), new Vector3(0, 0, 0)]);
        var cuts = RoadCuts.Find([through, side], [8f, 8f], [3f, 3f]);

        // The side road ends at the through road's centre line: 4 m to its edge, 7 m to the back of its pavement.
        Assert.InRange(side.Length - cuts.Marks(1, 0).to, 4.2f, 4.9f);
        Assert.InRange(side.Length - cuts.Kerb(1, -1).to, 6.9f, 7.6f);
        Assert.InRange(side.Length - cuts.Kerb(1, 1).to, 6.9f, 7.6f);
        Assert.InRange(side.Length - cuts.AsphaltTo[1], 3f, 3.6f);
        Assert.Equal(0f, cuts.Kerb(1, -1).from);

        // The through road runs whole, with a gap for the mouth on its right (+Z, where the side road goes) only.
        Assert.Equal((0f, through.Length), cuts.Marks(0, 0));
        var right = cuts.Spans(0, 0, through.Length, 1);
        Assert.Equal(2, right.Count);
        Assert.InRange(right[0].to, 95f, 96f);
        Assert.InRange(right[1].from, 104f, 105f);
        Assert.Equal([(0f, through.Length)], cuts.Spans(0, 0, through.Length, -1));
        // The pavements meet: the through road's pavement ends at the side road's kerb line, which starts at its back.
        Assert.True(100f - right[0].to >= 4f + 0.3f - 0.01f && 100f - right[0].to < 4f + 0.8f);
    }
}
