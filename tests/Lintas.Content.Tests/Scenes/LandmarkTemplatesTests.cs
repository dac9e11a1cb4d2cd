/*
 * Swaps the pieces of a fixture region for a chosen list, builds the result in a headless game and
 * inspects the scene that comes out. File writes the altered JSON, and Load runs it after a
 * placeholder scene, so a refused file leaves the game in "Before" with its reason in LastFailure.
 * The tests that build successfully reach each piece by index under World/Pieces, which ties the
 * order of entries in the JSON constants to the numbers in the assertions.
 */
using System.Text.Json.Nodes;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.Scenes;

/// <summary>The kinds that make a region its own place, and the haze a file sets.</summary>
public class LandmarkTemplatesTests
{
    /// <summary>
    /// Everything but the pieces stays as the fixture has it, and a null fog leaves the fixture's
    /// haze settings untouched as well.
    /// </summary>
    private static string File(string piecesJson, float? fog = null)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Lint", "Fixtures", "Good", "City 1.json");
        // Inside this class the method's own name hides System.IO.File, hence the full name.
        // JsonNode.Parse throws on comments by default, so they are skipped explicitly.
        var root = JsonNode.Parse(System.IO.File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Assigning replaces the whole array instead of adding to it, so entry 0 of the given list
        // becomes pieces[0] in the scene and in refusal messages.
        root["pieces"] = JsonNode.Parse(piecesJson);
        if (fog is { } f) root["fog"] = f;
        return root.ToJsonString();
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The file name given here is the prefix that
    /// refusal reasons are checked for.
    /// </summary>
    private static HeadlessHost Load(string json) => SceneFileHost.LoadAfterPlaceholder(json, "Placed", "placed.json");

    /// <summary>
    /// Order matters: the test counts 15 entries and takes the crane at index 10 and the stilted
    /// house at index 13. An entry inserted before those shifts both, so add new ones at the end
    /// and raise the count.
    /// </summary>
    private const string Every = """
    [
      { "template": "mountain", "at": [600, 900], "height": 300, "smoke": true },
      { "template": "hill", "at": [-600, 900] },
      { "template": "rice", "at": [100, 200], "steps": 3 },
      { "template": "field", "at": [200, 200] },
      { "template": "mosque", "at": [300, 200], "minarets": 4, "cornerDomes": true },
      { "template": "gate", "at": [400, 200] },
      { "template": "pavilion", "at": [100, 300] },
      { "template": "roofHouse", "at": [200, 300] },
      { "template": "roofHouse", "at": [220, 300], "horns": 4 },
      { "template": "longhouse", "at": [300, 300] },
      { "template": "crane", "at": [400, 300], "heading": 90 },
      { "template": "containers", "at": [100, 400] },
      { "template": "bridge", "at": [200, 600] },
      { "template": "house", "at": [300, 400], "stilts": 2, "hipped": true, "walls": [[1, 0, 0]] },
      { "template": "tree", "at": [400, 400], "kind": "pine" }
    ]
    """;

    [Fact]
    public void Every_landmark_kind_builds_from_its_defaults_and_the_file_sets_the_haze()
    {
        using var host = Load(File(Every, fog: 0.0015f));
        // The scene's name tells whether the build succeeded, since a refused file leaves "Before"
        // standing. The recorded reason then becomes the assertion's message.
        Assert.True(host.Scene?.Name == "Placed", host.Engine.Scenes.LastFailure?.reason);
        var pieces = host.Scene!.Find("World")!.Transform.Find("Pieces")!;
        // Each entry must give exactly one direct child, however many parts its template has, or
        // the indexes used below would no longer match the list.
        Assert.Equal(15, pieces.ChildCount);
        for (int i = 0; i < pieces.ChildCount; i++)
            Assert.NotEmpty(pieces.GetChild(i).GameObject.GetComponentsInChildren<MeshRenderer>());
        // The sky of the fixed layer sets the common haze first; the file's own must win.
        Assert.Equal(0.0015f, host.Scene.Render.FogDensity);
        // A crane turned to face +X reaches out over +X.
        var crane = pieces.GetChild(10);
        // A boom that merely sits over the mast would fail: with the crane at x = 400, the boom's
        // position must lie past x = 410.
        Assert.True(crane.Find("Boom")!.Position.X > crane.Position.X + 10);
        // The walls list picks the house's colour; on stilts, it stands off the ground.
        var walls = pieces.GetChild(13).Find("Walls")!;
        // The list holds a single colour, so the expected value does not depend on how a house
        // picks among several.
        Assert.Equal(new Color(1, 0, 0), walls.GameObject.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.True(walls.Position.Y > 3f);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The test splits this list by index: 0 to 6 are homes, with the round hut at 4, 7 to 12 are
    /// trees with a crown, with the pine at 10, and 13 and 14 are the banana and the palm. Moving
    /// an entry means changing the loops and the exceptions in them.
    /// </summary>
    private const string Homes = """
    [
      { "template": "house", "at": [100, 200] },
      { "template": "house", "at": [120, 200], "hipped": true },
      { "template": "house", "at": [140, 200], "roofShape": "tiered" },
      { "template": "house", "at": [160, 200], "roofShape": "horns", "stilts": 2 },
      { "template": "house", "at": [180, 200], "roofShape": "round" },
      { "template": "building", "at": [200, 200], "floors": 3 },
      { "template": "building", "at": [260, 200], "floors": 44, "width": 26, "depth": 26 },
      { "template": "tree", "at": [100, 300] },
      { "template": "tree", "at": [120, 300], "kind": "banyan" },
      { "template": "tree", "at": [140, 300], "kind": "teak" },
      { "template": "tree", "at": [160, 300], "kind": "pine" },
      { "template": "tree", "at": [180, 300], "kind": "mango" },
      { "template": "tree", "at": [200, 300], "kind": "broadleaf" },
      { "template": "tree", "at": [220, 300], "kind": "banana" },
      { "template": "palm", "at": [240, 300] }
    ]
    """;

    [Fact]
    public void Houses_of_every_style_and_buildings_have_lit_windows_and_their_own_roofs_and_every_tree_kind_keeps_its_crown()
    {
        using var host = Load(File(Homes));
        Assert.True(host.Scene?.Name == "Placed", host.Engine.Scenes.LastFailure?.reason);
        var pieces = host.Scene!.Find("World")!.Transform.Find("Pieces")!;
        // Gathers one roof mesh per home. Two homes sharing a mesh would collapse into one element
        // and leave the count below seven.
        var roofs = new HashSet<Mesh>();
        for (int i = 0; i < 7; i++)
        {
            var home = pieces.GetChild(i);
            Assert.NotNull(home.Find("Walls")!.GameObject.GetComponent<BoxCollider>());
            roofs.Add(home.Find("Roof")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
            // The round hut has a door and no glass; every other home has windows the night can light.
            if (i == 4) continue;
            var glass = home.Find("Windows")!.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Equal(Lintas.Content.World.Glazing.WindowMaterial, glass.Material.Name);
            // A pane takes four vertices, so four panes need at least 16.
            Assert.True(glass.Mesh.Vertices.Length >= 4 * 4, home.Name + " has fewer than four panes");
            // Small enough to merge with the neighbours into one mesh, even a tower's grid of panes.
            Assert.True(glass.Mesh.Vertices.Length <= Lintas.Content.World.Facades.MaxGlassVertices, home.Name);
            Assert.True(home.Find("Frames")!.GameObject.GetComponent<MeshRenderer>()!.Mesh.Vertices.Length > 0);
        }
        Assert.Equal(7, roofs.Count);
        // Crowns stand where their primitive stood and keep the collider the follow camera keeps out of.
        for (int i = 7; i < 13; i++)
        {
            var crown = pieces.GetChild(i).Find("Crown")!;
            var box = crown.GameObject.GetComponent<BoxCollider>()!;
            Assert.True(box.ViewOnly);
            // Index 10 is the pine, whose collider is narrower than that of the other kinds.
            Assert.Equal(i == 10 ? 0.6f : 0.8f, box.Size.X);
            var mesh = crown.GameObject.GetComponent<MeshRenderer>()!.Mesh;
            Assert.Equal(MeshShape.Custom, mesh.Shape);
            // The bounds are those of the mesh itself, around the crown's own origin, so the same
            // limit serves every tree wherever it stands.
            Assert.True(mesh.BoundsMax.X <= 0.6f && mesh.BoundsMin.X >= -0.6f, $"crown {i} reaches past its place");
        }
        // Bananas and palms are plants the bus brushes through.
        foreach (int i in new[] { 13, 14 }) Assert.Empty(pieces.GetChild(i).GameObject.GetComponentsInChildren<Collider>());
    }

    /// <summary>
    /// Each row gives the pieces, the fog, the place to be named and a fragment of the message. The
    /// fog row has an empty piece list, so no piece can be the cause, and its 0.5 lies far above
    /// the 0.02 limit. Rows with null fog keep the fixture's own haze, leaving the piece as the
    /// only change.
    /// </summary>
    [Theory]
    [InlineData("""[ { "template": "tree", "at": [0, 40], "kind": "oak" } ]""", null, "pieces[0]", "unknown tree kind 'oak' (known: banana, banyan, broadleaf, mango")]
    [InlineData("""[ { "template": "house", "at": [0, 40], "roofShape": "pagoda" } ]""", null, "pieces[0].roofShape", "is 'pagoda'")]
    [InlineData("""[ { "template": "mountain", "at": [0, 900], "height": 0 } ]""", null, "pieces[0]", "positive height")]
    [InlineData("[]", 0.5f, "fog", "from 0.0005 to 0.02")]
    public void A_file_that_asks_the_impossible_is_refused_naming_the_entry(string pieces, float? fog, string where, string problem)
    {
        using var host = Load(File(pieces, fog));
        Assert.Equal("Before", host.Scene!.Name);
        // Value throws when no failure was recorded, so a load that ended without a reason also
        // fails here.
        var reason = host.Engine.Scenes.LastFailure!.Value.reason;
        Assert.StartsWith("placed.json: " + where, reason, StringComparison.Ordinal);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
    }
}
