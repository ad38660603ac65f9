namespace Kolvika.Tests;

public class AnswerSlicesTests
{
    // Times of the answers, right (+) or wrong (-), and the counts per 15-second slice they give.
    [Theory]
    [InlineData("", "0", "0")]
    [InlineData("15+", "1", "0")]              // on the end: still the first slice
    [InlineData("15.01+ 16-", "0 1", "0 1")]   // past the end: a new slice
    [InlineData("1+ 100- 101+", "1 0 1", "0 1 0")] // after a long pause, one new slice per answer
    [InlineData("1+ null 2-", "1", "1")]       // a damaged entry's missing answer counts as none
    public void Answers_fall_into_slices_by_the_one_rule(string xAnswers, string xCorrect, string xWrong)
    {
        var answers = xAnswers.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a == "null" ? null! : new AnsweredQuestion(float.Parse(a[..^1], System.Globalization.CultureInfo.InvariantCulture), a[^1] == '+'))
            .ToList();
        var correct = new List<int>();
        var wrong = new List<int>();
        AnswerSlices.Count(answers, 15f, correct, wrong);
        Assert.Equal(xCorrect, string.Join(' ', correct));
        Assert.Equal(xWrong, string.Join(' ', wrong));

        // One side alone counts the same slices.
        var alone = new List<int>();
        AnswerSlices.Count(answers, 15f, null, alone);
        Assert.Equal(wrong, alone);
    }

    [Fact]
    public void No_answer_list_is_one_empty_slice()
    {
        var correct = new List<int>();
        AnswerSlices.Count(null, 15f, correct, null);
        Assert.Equal([0], correct);
    }
}
