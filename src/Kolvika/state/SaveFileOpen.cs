namespace Kolvika;

/// <summary>The app's way to read the save file: only a regular file is read, a pipe or a device is refused without waiting on it.</summary>
public static class SaveFileOpen
{
    extension(SaveFileReader)
    {
        /// <summary>
        /// Reads the save file at a path, sharing it for reading only. Only a regular file is read: a pipe
        /// or a device in its place is refused without waiting for it, and a folder is not a save file.
        /// </summary>
        public static SaveFileReadResult ReadFile(string xPath) => SaveFileReader.ReadFile(xPath, RegularFile.OpenRead);
    }
}
