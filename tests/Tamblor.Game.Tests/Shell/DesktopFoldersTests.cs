/*
 * Checks how one line of a user-dirs file yields the pictures folder: outer spaces are ignored,
 * $HOME becomes the given home and an absolute path is kept, while a relative path, another key or
 * a commented line gives null.
 */
using Tamblor.Game.Platform.Sharing;

namespace Tamblor.Game.Tests.Shell;

public sealed class DesktopFoldersTests
{
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"", "/home/asha/Pictures")]
    [InlineData("  XDG_PICTURES_DIR=\"$HOME/Bilder\"  ", "/home/asha/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"Pictures\"", null)]
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/Downloads\"", null)]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Pictures\"", null)]
    public void The_pictures_folder_is_read_from_its_user_dirs_line(string line, string? expected) =>
        Assert.Equal(expected, DesktopFolders.ReadPicturesLine(line, "/home/asha"));
}
