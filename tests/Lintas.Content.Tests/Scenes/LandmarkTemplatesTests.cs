using System.Text.Json.Nodes;
using Lintas.Content.Scenes;
using Lintas.Engine;
using Lintas.Engine.Hosting;

namespace Lintas.Content.Tests.Scenes;

/// <summary>The kinds that make a region its own place, and the haze a file sets.</summary>
public class LandmarkTemplatesTests
{
    private static string File(string piecesJson, float? fog = null)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Lint", "Fixtures", "Good", "City 1.json");
        var root = JsonNode.Parse(System.IO.File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        root["pieces"] = JsonNode.Parse(piecesJson);
        if (fog is { } f) root["fog"] = f;
        return root.ToJsonString();
    }

    private static HeadlessHost Load(string json) => SceneFileHost.LoadAfterPlaceholder(json, "Placed", "placed.json");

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
        Assert.True(host.Scene?.Name == "Placed", host.Engine.Scenes.LastFailure?.reason);
        var pieces = host.Scene!.Find("World")!.Transform.Find("Pieces")!;
        Assert.Equal(15, pieces.ChildCount);
        for (int i = 0; i < pieces.ChildCount; i++)
            Assert.NotEmpty(pieces.GetChild(i).GameObject.GetComponentsInChildren<MeshRenderer>());
        // The sky of the fixed layer sets the common haze first; the file's own must win.
        Assert.Equal(0.0015f, host.Scene.Render.FogDensity);
        // A crane turned to face +X reaches out over +X.
        var crane = pieces.GetChild(10);
        Assert.True(crane.Find("Boom")!.Position.X > crane.Position.X + 10);
        // The walls list picks the house's colour; on stilts, it stands off the ground.
        var walls = pieces.GetChild(13).Find("Walls")!;
        Assert.Equal(new Color(1, 0, 0), walls.GameObject.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.True(walls.Position.Y > 3f);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("""[ { "template": "tree", "at": [0, 40], "kind": "oak" } ]""", null, "pieces[0]", "unknown tree kind 'oak' (known: banyan, mango")]
    [InlineData("""[ { "template": "mountain", "at": [0, 900], "height": 0 } ]""", null, "pieces[0]", "positive height")]
    [InlineData("[]", 0.5f, "fog", "from 0.0005 to 0.02")]
    public void A_file_that_asks_the_impossible_is_refused_naming_the_entry(string pieces, float? fog, string where, string problem)
    {
        using var host = Load(File(pieces, fog));
        Assert.Equal("Before", host.Scene!.Name);
        var reason = host.Engine.Scenes.LastFailure!.Value.reason;
        Assert.StartsWith("placed.json: " + where, reason, StringComparison.Ordinal);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
    }
}
