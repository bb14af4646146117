namespace Koiyomi.Engine;

/// <summary>Whether the player's progress reaches storage, and if not, why; the game tells the player.</summary>
public enum StoreHealth
{
    /// <summary>Saves are kept.</summary>
    Saving,
    /// <summary>The file, its folder or its file system cannot be written: what it holds was read, nothing is saved.</summary>
    ReadOnly,
    /// <summary>Another program held the file past the wait: it was opened for reading only.</summary>
    InUse,
    /// <summary>A save failed for a reason other than room or another program (a fault of the file, say); it is tried again at the next save.</summary>
    SaveFailing,
    /// <summary>The disk is full: what the file holds was read, saves fail until there is room again.</summary>
    DiskFull,
    /// <summary>A save found the file held by another program past the wait; it is tried again at the next save.</summary>
    Busy,
    /// <summary>The file is another program's database; it was left alone and this run keeps progress in memory.</summary>
    NotOurs,
    /// <summary>The file could not be read at all; this run keeps progress in memory.</summary>
    Unavailable,
}
