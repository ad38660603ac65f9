namespace Kolvika;

/// <summary>
/// The one time-slice rule of the scores and of every chart: a new slice opens when an answer lies
/// strictly past the current slice's end, at most one per answer, and the end moves on by one slice.
/// </summary>
public static class AnswerSlices
{
    /// <summary>
    /// Appends to each given list (empty on entry) the count of correct or of wrong answers per slice;
    /// there is always a first slice. A missing answer (a damaged entry) counts as no answer.
    /// </summary>
    public static void Count(List<AnsweredQuestion>? xAnswers, float xSliceLength, List<int>? xCorrect, List<int>? xWrong)
    {
        xCorrect?.Add(0);
        xWrong?.Add(0);
        if (xAnswers == null) return;
        int slice = 0;
        float sliceEnd = xSliceLength;
        foreach (var answer in xAnswers)
        {
            if (answer == null) continue;
            if (answer.time > sliceEnd)
            {
                xCorrect?.Add(0);
                xWrong?.Add(0);
                slice += 1;
                sliceEnd += xSliceLength;
            }
            var counts = answer.isTrue ? xCorrect : xWrong;
            if (counts != null) counts[slice] += 1;
        }
    }
}
