using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>The window's own icon, drawn from packaging/icon/kolvika.svg and built into the program.</summary>
static class WindowIcon
{
    const string ResourceName = "Kolvika.Desktop.kolvika-icon.png";

    /// <summary>Gives the open window the icon; where that cannot be done the window keeps the system's own.</summary>
    public static void Set()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null) return;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
