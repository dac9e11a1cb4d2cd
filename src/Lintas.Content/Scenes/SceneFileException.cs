using Lintas.Engine;

namespace Lintas.Content.Scenes;

/// <summary>A scene file that cannot be built: names the file, the piece and what is wrong with it.</summary>
public sealed class SceneFileException(string file, string piece, string problem)
    : ContentException(piece.Length == 0 ? $"{file}: {problem}" : $"{file}: {piece} {problem}")
{
    public string File { get; } = file;
    public string Piece { get; } = piece;
    public string Problem { get; } = problem;
}
