namespace Contrail.Engine;

/// <summary>The steps of a store write, in order; the crash tests stop the process at each.</summary>
public enum StoreStep
{
    /// <summary>The bytes are handed to the writer thread, not yet written.</summary>
    Queue,

    /// <summary>Half of the bytes are in the temporary file (or, for an appended line, in the file).</summary>
    Write,

    /// <summary>Every byte is in the temporary file, not yet flushed to the disk.</summary>
    Fsync,

    /// <summary>The temporary file is on the disk, not yet renamed over the store.</summary>
    Rename,

    /// <summary>The rename is done, the folder not yet flushed.</summary>
    Renamed,
}
