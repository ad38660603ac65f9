using System.Runtime.CompilerServices;

namespace Kolvika.Tests;

/// <summary>What a test needs of the machine, beyond the .NET runtime.</summary>
public enum Need
{
    /// <summary>Unix file modes and users, which Windows does not have.</summary>
    UnixFileModes,
    /// <summary>A small disk of its own, that fills up and frees for real.</summary>
    SmallDisk,
    /// <summary>The device that is always full.</summary>
    FullDevice,
}

internal static class Needs
{
    /// <summary>Why this machine lacks <paramref name="xNeed"/>, or null when it has it.</summary>
    public static string? Missing(Need xNeed) => xNeed switch
    {
        Need.UnixFileModes => OperatingSystem.IsWindows() ? "needs Unix file modes and users" : null,
        Need.SmallDisk => SmallDisk.Unavailable,
        Need.FullDevice => File.Exists("/dev/full") ? null : "needs /dev/full",
        _ => throw new ArgumentOutOfRangeException(nameof(xNeed)),
    };

    // The console logger shows a skip's reason only when verbose; the name carries it always.
    public static string? Name(string? xSkip, string xTest) => xSkip is { } reason ? $"{xTest} (skipped: {reason})" : null;
}

/// <summary>A test that runs only where the machine has what it needs, and is skipped elsewhere with the reason in its name.</summary>
public sealed class FactNeedingAttribute : FactAttribute
{
    readonly string testName;

    public FactNeedingAttribute(Need xNeed, [CallerMemberName] string testName = "")
    {
        this.testName = testName;
        if (Needs.Missing(xNeed) is { } reason) Skip = reason;
    }

    public override string DisplayName
    {
        get => Needs.Name(Skip, testName) ?? base.DisplayName;
        set => base.DisplayName = value;
    }
}

/// <summary>The table form of <see cref="FactNeedingAttribute"/>.</summary>
public sealed class TheoryNeedingAttribute : TheoryAttribute
{
    readonly string testName;

    public TheoryNeedingAttribute(Need xNeed, [CallerMemberName] string testName = "")
    {
        this.testName = testName;
        if (Needs.Missing(xNeed) is { } reason) Skip = reason;
    }

    public override string DisplayName
    {
        get => Needs.Name(Skip, testName) ?? base.DisplayName;
        set => base.DisplayName = value;
    }
}
