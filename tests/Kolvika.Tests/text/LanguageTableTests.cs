/*
 * Checks the English and Indonesian text tables by reflecting over the public fields of
 * GameLanguage, where each field is a text key. The shared keys array feeds nearly all the tests,
 * so a new field is covered without being listed in each of them. Its first 249 entries are
 * compared with a tab-separated design file and the rest with the ownSections list. Further tests
 * pin exact wordings and hold rules that cut across keys, such as decimal commas and forbidden
 * words.
 */
using System.Reflection;

namespace Kolvika.Tests;

/// <summary>
/// A new key belongs after the first 249 fields, needs a text in both tables and must be entered in
/// ownSections at the same position. Leaving out any of these steps fails a test here.
/// </summary>
public class LanguageTableTests
{
    /// <summary>
    /// The tests on order rely on reflection returning the fields as they are declared. Static and
    /// non-public fields are left out.
    /// </summary>
    private static readonly FieldInfo[] keys =
        typeof(GameLanguage).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// The field is looked up on the base type and read from the derived table. The name must match
    /// exactly, since an unknown key gives a null field and the call throws.
    /// </summary>
    private static string Text(GameLanguage xTable, string xKey) =>
        (string)typeof(GameLanguage).GetField(xKey)!.GetValue(xTable)!;

    /// <summary>
    /// Each table becomes a theory case of its own, so a failure shows which language is at fault.
    /// </summary>
    public static TheoryData<GameLanguage> Tables => new() { new LanBahasa(), new LanEnglish() };

    // The program's own keys, after the 249 interface texts, section by section in the table's order.
    private static readonly string[][] ownSections =
    [
        ["homeMessageDamagedFile", "homeMessageSaveFailed", "homeMessageRepairedFile", "homeMessageDamagedFileLeft",
            "homeMessageFolderInUse", "homeQuitNotSaved", "homeMessageSavedAfterAll"],

        ["creditsVersion", "creditsAbout", "creditsInstagram", "homeBtSettings", "historyEmpty", "historyNoMatch"],

        ["gamesSignInQuestion", "gamesSignInNote", "gamesSignInContinue", "gamesSignInCancel", "gamesLeaderboardTitle",
            "gamesRank", "gamesName", "gamesScore", "gamesYourBest", "gamesYourRank", "gamesNoScores", "gamesNoOwnScore",
            "gamesLoading", "gamesClose", "gamesMessageUnavailable", "gamesMessageCloudUnreadable", "settingGamesWaitingOne",
            "settingGamesWaitingMany", "settingGamesCopyStopped"],

        ["gamesServerName", "gamesServerPassword", "gamesServerNewAccount", "gamesServerNote", "gamesServerWrong", "gamesServerTaken",
            "gamesServerRefused", "gamesServerUnreachable", "gamesMessageSignedIn", "signInNameMissing", "signInPasswordMissing"],

        ["socialSettingCaption", "socialLoginTitle", "socialLoginName", "socialLoginCancel", "socialShareTitle", "socialShareCopy",
            "socialShareCopied", "socialShareCopyFailed", "socialShareOpenFailed", "socialShareClose", "socialShareText"],

        ["proChartBandVeryLow", "proChartBandLow", "proChartBandMedium", "proChartBandHigh", "proChartBandVeryHigh"],

        ["progressTitle", "progressTests", "progressPracticeTime", "progressStreak", "progressHours", "progressMinutes",
            "progressSeconds", "progressBest", "progressLatest", "progressChange", "progressNotEnough", "progressChangeNote",
            "progressChartTitle", "progressAverage", "progressChartNote", "progressDateUnknown", "progressMonths",
            "progressNoTest", "progressOneTest", "progressBests", "progressBestsNote"],

        ["prepMode", "prepModeColumn", "prepModeSheet", "prepNotePauliSheet", "prepNoteKraepelinSheet", "gameSheetColumn",
            "gameSheetLine", "chartCurveColumns", "chartCurveSegments", "chartCurveTrend", "chartCurveLeft"],

        ["plainSpeed", "plainAccuracy", "plainConstancy", "plainEndurance", "plainAllHigh", "plainAllLow", "plainStrongWeak",
            "plainTipErrorsRose", "plainTipColumns", "plainTipPaceFell", "plainTipPaceRose", "plainTipUneven", "plainTipErrors",
            "plainTipSpeed", "plainTipSteady"],

        ["shareSaveCard", "shareSaveReport", "shareSaved", "shareSaveFailed", "shareOpenFolder", "shareAs", "shareLoginNote", "shareLoginUse", "cardCorrect", "cardWrong", "cardAnswersPer", "cardPracticeNote", "reportDetailTitle", "reportPage", "shareCopySummary", "shareSummaryCopied"],

        ["chartViewChart", "chartViewGrid", "chartViewCurve"],

        ["shareMyResult", "shareDeleteCard", "shareCardCopied", "shareCardDeleted", "shareCardNotOnBoard", "shareCardRefused", "shareCardUnreachable"],
    ];

    [Fact]
    public void TheTableHas249TextKeysInTheirOrderThenTheProgramsOwnSections()
    {
        // The other tests cast field values to string, which holds only while every key has that
        // type.
        Assert.All(keys, f => Assert.Equal(typeof(string), f.FieldType));
        // These fixed positions show roughly where a shift began: a key inserted between prepTitle
        // and chartTitle leaves index 19 right and breaks index 100. Index 248 is the last of the
        // 249.
        Assert.Equal("homeTitle1", keys[0].Name);
        Assert.Equal("prepTitle", keys[19].Name);
        Assert.Equal("chartTitle", keys[100].Name);
        Assert.Equal("proChartTitle", keys[164].Name);
        Assert.Equal("proChartHanker2Back", keys[248].Name);
        // The sections are flattened and compared in order, so a key that is added, removed,
        // renamed or moved fails here.
        Assert.Equal(ownSections.SelectMany(k => k), keys[249..].Select(k => k.Name));
    }

    [Fact]
    public void TheSharedTextCarriesTheSharersName()
    {
        // Formatting a text that lacks the placeholder raises no error; the name would just be
        // missing, so its presence is checked.
        Assert.All(new GameLanguage[] { new LanBahasa(), new LanEnglish() }, t => Assert.Contains("{0}", t.socialShareText));
    }

    /// <summary>
    /// A key that a table forgets to set keeps the base class's empty string, and this is where it
    /// shows up. The field name is passed as the message so that the failure names the key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryKeyHasAText(GameLanguage xTable)
    {
        Assert.All(keys, f => Assert.False(string.IsNullOrEmpty((string?)f.GetValue(xTable)), f.Name));
    }

    /// <summary>
    /// The base must start with empty strings, not null and not a default wording. A wording there
    /// would hide a key that one of the languages left out.
    /// </summary>
    [Fact]
    public void ABareTableHoldsNoTexts()
    {
        var bare = new GameLanguage();
        Assert.All(keys, f => Assert.Equal(string.Empty, f.GetValue(bare)));
    }

    /// <summary>
    /// The order is key, English, Indonesian. The comparison is exact, so spacing, line breaks and
    /// punctuation count: "Note" has no colon while "Catatan :" has one after a space, and the
    /// endurance definition ends in a blank in both languages.
    /// </summary>
    [Theory]
    [InlineData("homeTitle2", "PAULI & KRAEPELIN", "PAULI & KRAEPELIN")]
    [InlineData("homeQuit", "Are you sure want to exit Kolvika ?", "Apakah Anda yakin untuk keluar dari Kolvika ?")]
    [InlineData("homeGoogleNote", "Sign in to Kolvika Games to compete on the leaderboards !", "Masuk ke Kolvika Games untuk bersaing di papan peringkat!")]
    [InlineData("chartGoogleTitle", "Kolvika Games", "Kolvika Games")]
    [InlineData("rateContent2", "How about a rating on our website, then ?", "Mau memberikan penilaian di situs web kami ?")]
    [InlineData("gamesSignInQuestion", "Sign in to Kolvika Games as {0}?", "Masuk ke Kolvika Games sebagai {0}?")]
    [InlineData("homeFacebookNoteLogin", "You are logged in as {0}", "Anda telah masuk sebagai {0}")]
    [InlineData("prepNote", "Note", "Catatan :")]
    // The desktop signs in a name for sharing, not a Facebook account.
    [InlineData("homeFacebookMessageLogin", "Successfully signed in for sharing", "Berhasil masuk untuk berbagi")]
    [InlineData("homeFacebookMessageLogout", "Successfully signed out of sharing", "Berhasil keluar dari berbagi")]
    [InlineData("homeFacebookNote",
        "Sign in with your name to share Kolvika with your friends on Facebook or WhatsApp and invite them to learn together.",
        "Masuk dengan nama Anda untuk berbagi Kolvika dengan teman di Facebook atau WhatsApp dan undang teman Anda agar belajar bersama.")]
    [InlineData("prepNoteContentKraepelin",
        "In the Kraepelin test you will perform the sum of simple numbers sequentially from bottom to top for two adjacent numbers. The real Kraepelin test takes 12.5 minutes or 22.5 minutes; here you can practise with any of the lengths.",
        "Pada tes Kraepelin Anda akan melakukan penjumlahan angka-angka sederhana secara berurutan dari bawah ke atas untuk dua angka yang berdekatan. Tes Kraepelin yang sebenarnya berlangsung 12,5 menit atau 22,5 menit; di sini Anda dapat berlatih dengan waktu mana pun.")]
    [InlineData("gameTutorialExample1", "Example 1:", "Contoh 1 :")]
    [InlineData("gameTutorialQuestion2", "8\n6", "8\n6")]
    [InlineData("chartTotalWrongAnswer", "Total wrong\nanswers", "Total jawaban\nsalah")]
    [InlineData("chartTimeSecond30", "30 s", "30 d")]
    [InlineData("chartHighScoreContent225", "You are successfully get the highest score within 22.5 minutes.", "Anda berhasil mendapatkan skor tertinggi dalam 22,5 menit.")]
    [InlineData("rateYes3", "OK, sure", "Ya, tentu")]
    [InlineData("settingRateReview", "Rate and Review", "Nilai dan ulasan")]
    [InlineData("historyMinute1", "1 minute", "1 menit")]
    [InlineData("proChartPanker1Legend", "Average speed\nTotal Correct answers\nTest time(minutes)", "Kecepatan rata-rata\nTotal jawaban benar\nWaktu tes(menit)")]
    [InlineData("proChartPanker2YourScore", "Your Score in Points :", "Nilai Anda dalam Poin :")]
    [InlineData("proChartJanker2YourScore", "Your Score in Points :", "Nilai Anda dalam Poin :")]
    [InlineData("proChartTianker1Formula", "ACCURACY :", "KETELITIAN")]
    [InlineData("proChartTianker2TargetInfo125", "( wrong answer in 12.5 minutes )", "( jawaban salah dalam 12,5 menit )")]
    [InlineData("proChartHanker1Title", "ENDURANCE [1]", "KETAHANAN [1]")]
    [InlineData("proChartHanker1DefContent",
        "The endurance score is obtained by using the line equation formula. Then look for the difference between the starting point and the end point. ",
        "Nilai ketahanan diperoleh dengan menggunakan rumus persamaan garis. Kemudian mencari selisih antara titik awal dan titik akhir. ")]
    [InlineData("proChartHanker1ChartTitle", "The endurance chart  :", "Grafik Ketahanan  :")]
    [InlineData("proChartHanker1FormulaDesc", "X (last) - X (first)", "X (akhir) - X (awal)")]
    [InlineData("proChartJanker1Page", "( page: 1 of 2 )", "( halaman : 1 dari 2 )")]
    [InlineData("progressNotEnough", "not enough tests yet", "tes belum cukup")]
    [InlineData("progressMonths", "Jan,Feb,Mar,Apr,May,Jun,Jul,Aug,Sep,Oct,Nov,Dec", "Jan,Feb,Mar,Apr,Mei,Jun,Jul,Agu,Sep,Okt,Nov,Des")]
    public void KeysHoldTheirExactTexts(string xKey, string xEnglish, string xBahasa)
    {
        Assert.Equal(xEnglish, Text(new LanEnglish(), xKey));
        Assert.Equal(xBahasa, Text(new LanBahasa(), xKey));
    }

    [Fact]
    public void EveryInterfaceTextIsTheDesignsInBothLanguages()
    {
        // InterfaceTexts.tsv: the 249 keys in their order with the design's English and Indonesian
        // texts, written out from its table and its rules; "\n" there stands for a line break.
        var rows = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "text", "InterfaceTexts.tsv"))
            .Select(line => line.Split('\t'))
            .ToList();
        // Checking names and order first means each row's key is known to exist before Text looks
        // it up. A missing, extra or blank row also fails here.
        Assert.Equal(keys.Take(249).Select(k => k.Name), rows.Select(r => r[0]));
        var english = new LanEnglish();
        var bahasa = new LanBahasa();
        // Mismatches are collected instead of asserted one by one, so a single run lists them all.
        var differences = new List<string>();
        foreach (var row in rows)
        {
            // The file holds one row per line, so a line break is written as a backslash and an n.
            // The eight-over-six example is stored as 8\n6 and becomes two lines here.
            string en = row[1].Replace("\\n", "\n", StringComparison.Ordinal);
            string id = row[2].Replace("\\n", "\n", StringComparison.Ordinal);
            // A text that names a phone platform service (the games service, the store, the social
            // network's login) says on the desktop what the desktop does instead.
            if (en.Contains("Google Play", StringComparison.OrdinalIgnoreCase) || en.Contains("Play Store", StringComparison.OrdinalIgnoreCase)
                || en.Contains("Facebook", StringComparison.OrdinalIgnoreCase))
            {
                // The design's English text decides the exemption for both languages. The
                // program's own texts must then be non-empty and free of both Google Play and Play
                // Store, but they may still mention Facebook, as the sharing note does.
                foreach (var text in new[] { Text(english, row[0]), Text(bahasa, row[0]) })
                    if (text.Contains("Google Play", StringComparison.OrdinalIgnoreCase) || text.Contains("Play Store", StringComparison.OrdinalIgnoreCase) || text.Length == 0)
                        differences.Add($"{row[0]}: \"{text}\" still names the phone's service");
                // The exact comparison is skipped because these wordings differ from the design on
                // purpose.
                continue;
            }
            if (Text(english, row[0]) != en) differences.Add($"{row[0]} (English): \"{Text(english, row[0])}\", not \"{en}\"");
            if (Text(bahasa, row[0]) != id) differences.Add($"{row[0]} (Indonesian): \"{Text(bahasa, row[0])}\", not \"{id}\"");
        }
        Assert.Empty(differences);
    }

    [Fact]
    public void The_Indonesian_table_uses_Indonesian_words_and_Anda_and_both_write_OK()
    {
        // Whole words are matched and case matters: "anda" is caught but "Anda" passes, "Ok" is
        // caught but "OK" passes, and "tes" is not taken for "test".
        var words = new System.Text.RegularExpressions.Regex(@"\b(Chart|Grid|score|test|login|menghadapai|anda|Ok)\b");
        var bahasa = new LanBahasa();
        var english = new LanEnglish();
        // In English a text fails if it is exactly True or False, or if it begins with "Ok"; "OK,
        // sure" passes because the comparison is ordinal. Each entry is tagged with its language,
        // as the same key can fail in both.
        var faults = keys.Where(f => words.IsMatch((string)f.GetValue(bahasa)!)).Select(f => f.Name + " (Indonesian)")
            .Concat(keys.Where(f => (string)f.GetValue(english)! is "True" or "False" || ((string)f.GetValue(english)!).StartsWith("Ok", StringComparison.Ordinal)).Select(f => f.Name + " (English)"))
            .ToList();
        Assert.True(faults.Count == 0, string.Join(", ", faults));
        // The chart view names are pinned in both languages, three Indonesian and then three
        // English.
        Assert.Equal(("Grafik", "Tabel", "Kurva", "Chart", "Grid", "Curve"), (bahasa.chartViewChart, bahasa.chartViewGrid, bahasa.chartViewCurve, english.chartViewChart, english.chartViewGrid, english.chartViewCurve));
    }

    [Fact]
    public void IndonesianWritesFractionalTimesWithADecimalComma()
    {
        var english = new LanEnglish();
        var bahasa = new LanBahasa();
        // The English text selects the keys, so an Indonesian text that still has the point, or
        // has lost the number, is examined too.
        var withFraction = keys.Where(f => ((string)f.GetValue(english)!).Contains(".5")).ToList();

        // Assert.All passes on an empty list, so the count proves that the filter found something.
        // It has to change whenever an English text with such a time is added or removed.
        Assert.Equal(13, withFraction.Count);
        Assert.All(withFraction, f =>
        {
            // For example, "within 22.5 minutes" must read "dalam 22,5 menit": no ".5" may remain
            // and one of the two lengths must appear with a comma.
            string text = (string)f.GetValue(bahasa)!;
            Assert.DoesNotContain(".5", text);
            Assert.True(text.Contains("12,5") || text.Contains("22,5"), f.Name);
        });
    }

    /// <summary>
    /// This goes further than the design comparison: it covers the program's own keys as well and
    /// rejects the word Google by itself, in any casing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void NoTextNamesThePhonesGamesServiceOrAppStore(GameLanguage xTable)
    {
        // The desktop uses neither: its texts say what it does instead.
        Assert.All(keys, f =>
        {
            string text = (string)f.GetValue(xTable)!;
            Assert.DoesNotContain("Google", text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("Play Store", text, StringComparison.OrdinalIgnoreCase);
        });
    }

    [Fact]
    public void TypeNamesCountdownAndTitleAreTheSameInBothLanguages()
    {
        var english = new LanEnglish();
        var bahasa = new LanBahasa();
        // Keys are chosen by how their names end, so prepNotePauliSheet is not picked up. The two
        // prepNoteContent keys do end in a type name but hold whole paragraphs, so they are
        // excluded.
        foreach (var f in keys.Where(f => f.Name.EndsWith("Pauli") || f.Name.EndsWith("Kraepelin")).Where(f => !f.Name.StartsWith("prepNoteContent")))
        {
            Assert.Equal(f.Name.EndsWith("Pauli") ? "Pauli" : "Kraepelin", f.GetValue(english));
            // English has just been checked against the literal, so equality here fixes the
            // Indonesian text as well.
            Assert.Equal(f.GetValue(english), f.GetValue(bahasa));
        }
        // These keys are compared only between the languages; the countdown's wording is pinned
        // just below, while the chart title's is not.
        foreach (string key in new[] { "gameTimerInfoText3", "gameTimerInfoText2", "gameTimerInfoText1", "gameTimerInfoTextGo", "gameTimerInfoTextStop", "proChartTitle" })
            Assert.Equal(Text(english, key), Text(bahasa, key));
        // Checking English alone is enough, since the loop above has shown that Indonesian is
        // identical. Note the full stop in "Go." and none in "Stop".
        Assert.Equal(["3", "2", "1", "Go.", "Stop"],
            new[] { english.gameTimerInfoText3, english.gameTimerInfoText2, english.gameTimerInfoText1, english.gameTimerInfoTextGo, english.gameTimerInfoTextStop });
    }
}
