namespace Kolvika;

/// <summary>One answer of a test: seconds since the test clock started, and whether it was correct.</summary>
[Serializable]
public sealed class AnsweredQuestion
{
    public float time;
    public bool isTrue;

    public AnsweredQuestion(float xTime, bool xIsTrue)
    {
        time = xTime;
        isTrue = xIsTrue;
    }
}
