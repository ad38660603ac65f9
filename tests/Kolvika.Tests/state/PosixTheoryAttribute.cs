using System.Runtime.CompilerServices;

namespace Kolvika.Tests;

/// <summary>A test of file modes and users that Windows does not have; skipped there, with the reason in its name.</summary>
public sealed class PosixTheoryAttribute : TheoryAttribute
{
    public const string NoFileModes = "needs Unix file modes and users";

    readonly string testName;

    public PosixTheoryAttribute([CallerMemberName] string testName = "")
    {
        this.testName = testName;
        if (OperatingSystem.IsWindows()) Skip = NoFileModes;
    }

    // The console logger shows a skip's reason only when verbose; the name carries it always.
    public override string DisplayName
    {
        get => Skip is { } reason ? $"{testName} (skipped: {reason})" : base.DisplayName;
        set => base.DisplayName = value;
    }
}
