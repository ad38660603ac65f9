namespace Kolvika.Tests;

/// <summary>Builds answer lists with chosen counts of correct and wrong answers per 15-second slice.</summary>
internal static class SliceAnswers
{
    public static List<AnsweredQuestion> FromSlices(int[] xTrue, int[] xFalse)
    {
        var answers = new List<AnsweredQuestion>();
        for (int k = 0; k < xTrue.Length; k++)
        {
            // Well inside slice k, i.e. after 15k and at most 15(k+1).
            float t = 15f * k + 0.5f;
            int wrong = k < xFalse.Length ? xFalse[k] : 0;
            for (int i = 0; i < xTrue[k] + wrong; i++)
            {
                answers.Add(new AnsweredQuestion(t, i >= wrong));
                t += 0.1f;
            }
        }
        return answers;
    }

    public static List<AnsweredQuestion> AtTimes(params float[] xTimes) =>
        xTimes.Select(t => new AnsweredQuestion(t, true)).ToList();
}
