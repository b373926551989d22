namespace DuasRodas.Platform.Prefs;

/// <summary>Why the preferences store cannot keep what changes.</summary>
public enum SaveProblem
{
    /// <summary>The last write (or the check at start) worked.</summary>
    None,

    /// <summary>The data folder cannot be written: no permission, a read-only disk, or a path that is not a folder.</summary>
    FolderNotWritable,

    /// <summary>The disk is full.</summary>
    DiskFull,

    /// <summary>Any other failure of the disk.</summary>
    Other,
}
