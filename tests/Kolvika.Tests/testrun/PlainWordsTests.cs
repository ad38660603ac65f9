/*
 * Checks how PlainWords.Read turns the facts of a test into two rule keys, first and tip, and how
 * PlainWords.Text joins their sentences into one reading. Two data tables feed two theories: Cases
 * pins the opening sentence and Tips the closing one. Both are built by Facts, whose defaults call
 * for no special tip, so a row states just what makes its rule speak. The last two tests hold the
 * language texts against the rule tables and follow one reading to its label on the detailed
 * result page.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.SheetRun;

/// <summary>The plain-words reading: which rule speaks for which test, and what it says in both languages.</summary>
public sealed class PlainWordsTests
{
    /// <summary>Answers every half second for a minute; the given ones (by position) wrong.</summary>
    static List<AnsweredQuestion> Minute(params int[] xWrong) =>
        Enumerable.Range(1, 120).Select(i => new AnsweredQuestion(i * 0.5f, !xWrong.Contains(i))).ToList();

    /// <summary>
    /// Percentiles stand in the order speed, accuracy, constancy, endurance, as the expected
    /// sentences show. The defaults describe an even test: a pace of 10 at start and end, quarters
    /// of 9 to 11, one wrong answer. A null xAnswers becomes the clean minute, while an empty list
    /// stays empty, which the "no answers" row needs.
    /// </summary>
    static PlainWords.Facts Facts(float[] xPercentiles, List<AnsweredQuestion>? xAnswers = null, int[]? xColumns = null,
        float xFirst = 10, float xLast = 10, int xMin = 9, int xMax = 11, int xWrong = 1) =>
        new(xPercentiles, xAnswers ?? Minute(), xColumns ?? [], xFirst, xLast, xMin, xMax, xWrong);

    /// <summary>
    /// No score here is low enough to set off a tip of its own, so the tip of a row that uses these
    /// comes from its other facts.
    /// </summary>
    static readonly float[] middling = [60, 65, 55, 50];

    /// <summary>
    /// The row of equal scores fixes the tie: four times 50 makes speed, the first in order, both
    /// strongest and weakest. In the mixed row 99 is at position 1 and 39.7 at position 2, which
    /// gives accuracy and constancy.
    /// </summary>
    public static TheoryData<string, PlainWords.Facts, string, string> Cases => new()
    {
        { "all high", Facts([80, 90, 75, 70]), "plainAllHigh", "All four scores are high against the norms, accuracy the highest." },
        { "all low", Facts([10, 20, 30, 40]), "plainAllLow", "All four scores are low against the norms; endurance is the nearest to medium." },
        { "mixed", Facts([60, 99, 39.7f, 50]), "plainStrongWeak", "Accuracy is your strongest score (99), constancy your weakest (39.7)." },
        { "equals: the first named", Facts([50, 50, 50, 50]), "plainStrongWeak", "Speed is your strongest score (50), speed your weakest (50)." },
    };

    /// <summary>
    /// Positions in Minute become times at half a second each: 70 to 119 are 35 to 59.5 seconds,
    /// all in the second half, so the text says 00:30. Positions 10, 40, 70 and 100 fall at 5, 20,
    /// 35 and 50 seconds, one in each quarter, which is no rise. The wrong count is passed apart
    /// from the answers, so "many errors" gives xWrong 5 beside its five wrong positions.
    /// </summary>
    public static TheoryData<string, PlainWords.Facts, string, string> Tips => new()
    {
        // Clean for half a minute, then six wrong: accuracy fell after 00:30, not after 00:15.
        { "errors rose", Facts(middling, Minute(70, 80, 90, 100, 110, 119)), "plainTipErrorsRose",
            "Mistakes grew after 00:30: when you tire, slow down a little; accuracy first." },
        { "errors spread evenly", Facts(middling, Minute(10, 40, 70, 100), xFirst: 10, xLast: 10), "plainTipSteady",
            "A steady test: try a longer length next to train your endurance." },
        { "uneven columns", Facts(middling, xColumns: [10, 18, 12, 9]), "plainTipColumns",
            "Your columns ranged from 9 to 18 answers: aim for the same pace in every column." },
        { "even columns", Facts(middling, xColumns: [10, 11, 12, 11]), "plainTipSteady",
            "A steady test: try a longer length next to train your endurance." },
        { "pace fell", Facts(middling, xFirst: 12.4f, xLast: 9), "plainTipPaceFell",
            "Your pace fell from about 12.4 to 9 answers per quarter minute: start calmer and hold it to the end." },
        { "pace rose", Facts(middling, xFirst: 8, xLast: 10.5f), "plainTipPaceRose",
            "Your pace rose from about 8 to 10.5 answers per quarter minute: a surer start would add to your total." },
        { "uneven quarters", Facts(middling, xMin: 5, xMax: 12), "plainTipUneven",
            "Your quarter minutes ranged from 5 to 12 correct answers: keep an even rhythm." },
        { "many errors", Facts([60, 24.8f, 55, 50], Minute(10, 40, 70, 100, 115), xWrong: 5), "plainTipErrors",
            "5 wrong answers: check each sum before you type it." },
        { "slow", Facts([29.6f, 65, 55, 50]), "plainTipSpeed",
            "Speed is the one to build: short daily tests of 2 or 5 minutes raise it fastest." },
        { "no answers", Facts(middling, []), "plainTipSteady",
            "A steady test: try a longer length next to train your endurance." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_sentence_names_the_strongest_and_the_weakest_against_the_norms(string xCase, PlainWords.Facts xFacts, string xRule, string xEnglish)
    {
        var reading = PlainWords.Read(xFacts);
        // The message xCase names the table row when this fails. The key is compared before the
        // wording, which tells a wrong rule from a changed text.
        Assert.True(xRule == reading.first.Key, xCase);
        // The added space demands that another sentence follows the first one.
        Assert.StartsWith(xEnglish + " ", PlainWords.Text(new LanEnglish(), reading));
    }

    [Theory]
    [MemberData(nameof(Tips))]
    public void The_tip_is_drawn_from_the_tests_own_answers(string xCase, PlainWords.Facts xFacts, string xRule, string xEnglish)
    {
        var reading = PlainWords.Read(xFacts);
        Assert.True(xRule == reading.tip.Key, xCase);
        // The leading space keeps the tip a sentence of its own at the very end.
        Assert.EndsWith(" " + xEnglish, PlainWords.Text(new LanEnglish(), reading));
    }

    [Fact]
    public void Every_rule_has_a_text_in_both_languages_with_as_many_places_as_it_fills()
    {
        foreach (var language in new GameLanguage[] { new LanBahasa(), new LanEnglish() })
            foreach (var (key, _) in PlainWords.firstRules.Concat(PlainWords.tipRules))
            {
                string text = PlainWords.TextOf(language, key);
                Assert.False(string.IsNullOrWhiteSpace(text), key);
                // Places are numbered from 0, so a rule that fills n of them must have no {n} in
                // its text: plainStrongWeak fills {0} to {3}, and {4} is refused. A new rule that
                // fills one place has to be added to this list, or it is held to the limit of two.
                Assert.DoesNotContain("{" + (key == "plainStrongWeak" ? 4 : key is "plainAllHigh" or "plainAllLow" or "plainTipErrorsRose" or "plainTipErrors" ? 1 : 2) + "}", text);
            }
        // Numbers are expected with a dot here, where Text is called directly, and with a comma on
        // the page label in the next test.
        var mixed = PlainWords.Read(Facts([60, 99, 39.7f, 50], xFirst: 12.4f, xLast: 9));
        Assert.Equal("Ketelitian adalah nilai terkuat Anda (99), keajegan yang terlemah (39.7). Tempo Anda turun dari sekitar 12.4 ke 9 jawaban per 15 detik: mulai lebih tenang dan jaga sampai akhir.",
            PlainWords.Text(new LanBahasa(), mixed));
    }

    [Fact]
    public void The_detailed_result_says_the_plain_words_under_the_scores_of_a_column_test()
    {
        using var app = new AppHarness();
        // Right and wrong answers are given per quarter: 10+1, 11+0, 9+1 and 10+0 make 42 answers.
        var answers = SliceAnswers.FromSlices([10, 11, 9, 10], [1, 0, 1, 0]);
        // The three history lists run in parallel, so data, time and result are added together;
        // the page is then opened with their shared index, 0.
        app.Gc.HistoryData.Add(answers);
        app.Gc.HistoryTime.Add("03/07/2021 9:05");
        app.Gc.HistoryResult.Add(new StandartAnalytics(answers, 8, 0, 0, 60f).GetGameResult());
        app.Pm.FadeToBlack(PageManager.Page.proChartHistory, 0);
        app.Settle();
        Assert.True(app.host.IsActive("PageProChart/ContentSummary/Bars"));
        Assert.False(app.host.IsActive("PageProChart/ContentSummary/WorkCurve"));
        // Speed 29.6, accuracy 69.3, constancy 99, endurance 58.1; the line fell from 10.3 to 9.7, less than one answer.
        Assert.Equal("Keajegan adalah nilai terkuat Anda (99), kecepatan yang terlemah (29,6). Kecepatan yang perlu dibangun: tes singkat 2 atau 5 menit setiap hari paling cepat menaikkannya.",
            app.host.Label("PageProChart/ContentSummary/PlainWords"));
    }
}
