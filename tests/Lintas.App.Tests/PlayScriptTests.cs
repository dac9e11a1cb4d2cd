using System.Diagnostics;

namespace Lintas.App.Tests;

/// <summary>./play builds the game when something that goes into it changed, and only then. It runs here on a
/// small tree with a stand-in for dotnet that builds as the real one does: bin/ and obj/ in the project folder.</summary>
public sealed class PlayScriptTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lintas-play-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// On build it writes bin and obj under each project, puts the app's dll in the folder given
    /// after -o and adds one line to the builds log; any other command just prints ran. The files
    /// it leaves under src are there so that a script mistaking build output for changed sources
    /// would build twice and fail.
    /// </summary>
    private const string FakeDotnet = """
        #!/usr/bin/env bash
        if [ "$1" = build ]; then
          for d in "$PLAY_ROOT"/src/*/; do mkdir -p "$d/bin" "$d/obj"; echo x >"$d/obj/project.assets.json"; done
          while [ $# -gt 0 ]; do [ "$1" = -o ] && out="$2"; shift; done
          mkdir -p "$out" && echo x >"$out/Lintas.App.dll" && echo build >>"$PLAY_ROOT/builds"
          exit 0
        fi
        echo ran
        """;

    /// <summary>
    /// The log does not exist until the first build, and that counts as zero.
    /// </summary>
    private int Builds() => File.Exists(Path.Combine(_root, "builds")) ? File.ReadAllLines(Path.Combine(_root, "builds")).Length : 0;

    private void Play()
    {
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(_root, "play"));
        psi.Environment["PATH"] = Path.Combine(_root, "fake") + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["PLAY_ROOT"] = _root;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.True(p.ExitCode == 0, err.Result);
        // The whole of standard output must be this word, so a build may not print anything there.
        Assert.Equal("ran", output.Trim());
    }

    private void Write(string relative, string text = "x")
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [SkippableFact]
    public void The_game_is_built_again_only_when_a_file_that_goes_into_it_changed_came_or_went()
    {
        Skip.If(OperatingSystem.IsWindows(), "the script is for bash");
        // Walks up from the test binaries to the folder holding the solution file, where the real
        // script lies.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "Lintas.slnx"))) repo = repo.Parent!;
        File.Copy(Path.Combine(repo.FullName, "play"), Path.Combine(_root, "play"));
        // Carriage returns from a checkout with Windows line endings would break the shebang line,
        // so they are normalised.
        Write("fake/dotnet", FakeDotnet.ReplaceLineEndings("\n") + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(_root, "fake", "dotnet"), (UnixFileMode)0b111_101_101);
        Write("src/Lintas.App/Lintas.App.csproj");
        Write("src/Lintas.App/Program.cs");
        Write("assets/data/trips.json");

        Play();
        Assert.Equal(1, Builds());
        Play();
        Assert.Equal(1, Builds());

        (string what, Action change)[] changes =
        [
            ("a source edited", () => File.AppendAllText(Path.Combine(_root, "src/Lintas.App/Program.cs"), "y")),
            ("an asset deleted", () => File.Delete(Path.Combine(_root, "assets/data/trips.json"))),
            ("a source renamed", () => File.Move(Path.Combine(_root, "src/Lintas.App/Program.cs"), Path.Combine(_root, "src/Lintas.App/Main.cs"))),
        ];
        // Starts at the one build already made and rises by one per change, ending at 4. The
        // second Play after each change must leave it where it is.
        int expected = 1;
        foreach (var (what, change) in changes)
        {
            change();
            Play();
            Assert.True(++expected == Builds(), $"{what}: not built again");
            Play();
            Assert.True(expected == Builds(), $"{what}: built again a second time");
        }
    }
}
