/*
 * Builds one indented JSON document in memory from the running engine and returns its bytes, which
 * DumpStep saves. Write goes over the active scene twice, once for object paths and once for
 * texts, and PathOf names the objects in both sections, so an entry in one can be found in the
 * other.
 */
using System.Text.Json;
using Lintas.Engine;
using Lintas.Engine.UI;

namespace Lintas.App.Scenario;

/// <summary>Writes what a bug report needs: the scene, every active object path, every UI text, the store and the log.</summary>
internal static class StateDump
{
    public static byte[] Write(GameEngine engine)
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the stream is read, because disposing flushes its buffer;
        // ToArray inside this block could return cut-off JSON.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            var scene = engine.Scenes.ActiveScene;
            w.WriteStartObject();
            // With no active scene the name is written as null, and 'objects' and 'texts' stay
            // empty.
            w.WriteString("scene", scene?.Name);
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteNumber("time", engine.Time.TimeSinceStart);
            w.WriteNumber("graphicsLevel", engine.Quality.Level);
            w.WriteStartArray("objects");
            if (scene != null)
                foreach (var go in scene.AllObjects())
                    if (go.ActiveInHierarchy) w.WriteStringValue(PathOf(go));
            w.WriteEndArray();
            w.WriteStartObject("texts");
            if (scene != null)
                foreach (var go in scene.AllObjects())
                    if (go.ActiveInHierarchy && go.GetComponent<Text>() is { } t) w.WriteString(PathOf(go), t.Value);
            w.WriteEndObject();
            w.WriteStartObject("prefs");
            foreach (var (key, v) in engine.Prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber(key, v.Int); break;
                    case PrefKind.Float:
                        // JSON has no NaN or infinity and WriteNumber throws on them, so such a
                        // float goes out as a string, for example "NaN".
                        if (float.IsFinite(v.Float)) w.WriteNumber(key, v.Float); else w.WriteString(key, v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString(key, v.String); break;
                }
            }
            w.WriteEndObject();
            w.WriteStartArray("log");
            foreach (var e in engine.Log.Entries) w.WriteStringValue($"{e.Level}: {e.Message}");
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static string PathOf(GameObject go)
    {
        var parts = new Stack<string>();
        // The walk runs from the object up to its root, and a stack gives back the last push
        // first, so Label inside Panel inside Canvas reads "Canvas/Panel/Label".
        for (var t = go.Transform; t != null; t = t.Parent) parts.Push(t.Name);
        return string.Join('/', parts);
    }
}
