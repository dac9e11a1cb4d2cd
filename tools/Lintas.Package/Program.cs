/*
 * Runs one packaging command, chosen by the first argument, and reports through the exit code: 0
 * when done, 1 when the icon cannot be written or the folder is missing, 2 with the usage text for
 * arguments that fit neither command.
 */
using System.Globalization;
using System.IO.Compression;
using Lintas.Engine.Raylib;

namespace Lintas.Package;

/// <summary>`icon FILE [SIZE]` writes the game's icon as a PNG; `zip FOLDER FILE` packs a folder with the folder
/// itself as the archive's top level.</summary>
internal static class Program
{
    private const string Usage = "Usage: icon FILE [SIZE]   (SIZE 16 or more, default 256)\n       zip FOLDER FILE";

    private static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "icon" when args.Length is 2 or 3:
                int size = 256;
                // NumberStyles.None takes bare digits only, so "+64" and " 64" fail to parse,
                // while "15" parses but is too small; either way the break leads to the usage text
                // and exit code 2.
                if (args.Length == 3 && (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out size) || size < 16)) break;
                Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
                if (GameIcon.Write(Path.GetFullPath(args[1]), size)) return 0;
                Console.Error.WriteLine($"package: could not write the icon to {args[1]}");
                return 1;
            case "zip" when args.Length == 3:
                if (!Directory.Exists(args[1]))
                {
                    Console.Error.WriteLine($"package: no folder {args[1]}");
                    return 1;
                }
                // Throws if the target archive already exists, so callers must remove an old one
                // first.
                ZipFile.CreateFromDirectory(args[1], args[2], CompressionLevel.Optimal, includeBaseDirectory: true);
                return 0;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
