using Lintas.Engine;

namespace Lintas.Game.Bus;

/// <summary>Reads the player's livery picture. A missing file or one that is not a picture leaves the paint alone.</summary>
public static class CustomLiveryLoader
{
    public const string NotFoundMessage = "Custom livery file not found: ";
    public const string NotAPictureMessage = "Custom livery file is not a picture that can be read, keeping the paint: ";

    public static Texture2D? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning(NotFoundMessage + path);
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Custom livery file could not be read ({ex.Message}): {path}");
            return null;
        }
        var tex = Texture2D.Decode(bytes, Path.GetFileName(path));
        if (tex == null) Log.Warning(NotAPictureMessage + path);
        return tex;
    }
}
