using System.Runtime.CompilerServices;

namespace Kolvika;

/// <summary>One answer of a test: when it was given and whether it was right.</summary>
[Serializable]
[TypeForwardedFrom(NrbfCodes.LibraryName)]
public sealed class AnsweredQuestion
{
    /// <summary>Seconds from the start of the test to this answer.</summary>
    public readonly float time;
    public readonly bool isTrue;

    public AnsweredQuestion(float xTime, bool xIsTrue)
    {
        time = xTime;
        isTrue = xIsTrue;
    }
}
