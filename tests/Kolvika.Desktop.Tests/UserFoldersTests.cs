/*
 * Checks that UserFolders.Parse finds a key's folder in the text of a user-dirs file, putting the
 * given home path in place of $HOME and answering null when the entry names no usable folder.
 */
namespace Kolvika.Desktop.Tests;

public sealed class UserFoldersTests
{
    /// <summary>
    /// The pictures entry has a blank and no $HOME, so a quoted absolute path must come back whole.
    /// </summary>
    const string Dirs = "# written by xdg-user-dirs-update\n"
        + "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n"
        + "XDG_DOCUMENTS_DIR=\"$HOME/Dokumen\"\n"
        + "XDG_PICTURES_DIR=\"/data/foto kami\"\n"
        + "XDG_MUSIC_DIR=\"$HOME/\"\n"
        + "XDG_VIDEOS_DIR=relative\n";

    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR", "/home/ani/Dokumen")]
    [InlineData("XDG_PICTURES_DIR", "/data/foto kami")]
    // The home folder itself switches a folder off; a missing or unquoted entry names none.
    [InlineData("XDG_MUSIC_DIR", null)]
    [InlineData("XDG_VIDEOS_DIR", null)]
    [InlineData("XDG_TEMPLATES_DIR", null)]
    public void The_user_dirs_file_names_the_folders(string xKey, string? xFolder)
    {
        Assert.Equal(xFolder, UserFolders.Parse(Dirs, xKey, "/home/ani"));
    }
}
