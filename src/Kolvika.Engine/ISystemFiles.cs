namespace Kolvika.Engine;

/// <summary>The file calls that need the operating system itself, beyond what .NET's file classes do.</summary>
public interface ISystemFiles
{
    /// <summary>
    /// Opens a file for reading without waiting on it, as opening a pipe would; null when what stands
    /// at the path is not a regular file. Failures are thrown as the file classes throw them.
    /// </summary>
    FileStream? OpenRegular(string path);

    /// <summary>Makes the renames in a folder last through a power cut; best effort.</summary>
    void SyncFolder(string folder);

    /// <summary>A part of a file name that no other writer on this computer uses at the same time.</summary>
    string UniqueTag();
}
