namespace Lintas.Platform.Dialogs;

/// <summary>One line of the browser's listing.</summary>
public readonly record struct BrowserEntry(string Name, string FullPath, bool IsDirectory);
