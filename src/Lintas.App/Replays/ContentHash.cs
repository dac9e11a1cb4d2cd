using System.Security.Cryptography;
using System.Text;

namespace Lintas.App.Replays;

/// <summary>A short fingerprint of everything a trip reads from disk (the scene files and the trip rules): a
/// replay recorded over other content drives another world and says so instead of drifting.</summary>
internal static class ContentHash
{
    public static readonly string[] Folders = ["scenes", "data"];

    private static readonly Lazy<string> Shipped = new(() => Of(Path.Combine(AppContext.BaseDirectory, "assets")));

    public static string Current => Shipped.Value;

    public static string Of(string assetsRoot)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(assetsRoot, folder);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(assetsRoot, f).Replace('\\', '/') + "\n"));
                sha.AppendData(File.ReadAllBytes(f));
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }
}
