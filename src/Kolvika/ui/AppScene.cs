using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds every app-wide object and page of the program into a scene.</summary>
public static class AppScene
{
    /// <summary>Builds the app into an empty scene; the host then runs its frames.</summary>
    public static void Build(Scene xScene)
    {
        ArgumentNullException.ThrowIfNull(xScene);
    }
}
