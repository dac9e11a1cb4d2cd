namespace Lintas.Platform.Dialogs;

/// <summary>What a browser dialog lets the player pick.</summary>
public enum PickMode
{
    Files,
    Folders,
    FilesAndFolders,
}
