namespace Lintas.Engine;

/// <summary>Content the game was given that cannot be used (a broken scene file, say): reported with what is wrong,
/// never a crash.</summary>
public class ContentException(string message) : Exception(message);
