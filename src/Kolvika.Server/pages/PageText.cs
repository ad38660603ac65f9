/*
 * Holds one fixed set of words per language and the small rules that turn values into those words.
 * A caller picks a set with Of, then reads its properties directly or fills a pattern through
 * Format. Both sets are static instances shared by all callers, so their arrays must only be read.
 * Several arrays are looked up by position (month, board, score class, slice length), so their
 * order is part of the contract and must be the same in both languages. Dates and numbers are
 * formatted with the invariant culture, and the words around them come from the chosen set.
 */
using System.Globalization;

namespace Kolvika.Server;

/// <summary>The words of the public pages and of the cards the server draws, in Indonesian and in English.</summary>
public sealed class PageText
{
    /// <summary>
    /// The two codes are lower case, and Of compares exactly, so "EN" does not select English.
    /// </summary>
    public required string Code { get; init; }
    public required string LanguageName { get; init; }
    public required string SwitchLabel { get; init; }
    public required string SkipToContent { get; init; }
    public required string HomeTitle { get; init; }
    public required string HomeIntro { get; init; }
    public required string BoardTitle { get; init; }
    public required string WholeBoard { get; init; }
    public required string NoScores { get; init; }
    public required string Rank { get; init; }
    public required string Player { get; init; }
    public required string Score { get; init; }
    public required string Date { get; init; }
    public required string Players { get; init; }
    public required string PageOf { get; init; }
    public required string Previous { get; init; }
    public required string Next { get; init; }
    public required string Pages { get; init; }
    public required string FindPlayer { get; init; }
    public required string Find { get; init; }
    public required string PlayerRank { get; init; }
    public required string PlayerAbsent { get; init; }
    public required string BackHome { get; init; }
    public required string NotFoundTitle { get; init; }
    public required string NotFoundText { get; init; }
    /// <summary>
    /// The languages may place the values in a different order, but each number must mean the same
    /// value in both: here the owner is {1}, last in Indonesian and first in English.
    /// </summary>
    public required string CardTitle { get; init; }
    public required string CardDescription { get; init; }
    public required string CardImageAlt { get; init; }
    public required string GetProgram { get; init; }
    /// <summary>
    /// January stands first, because DateText reads Month - 1: December, month 12, is entry 11.
    /// </summary>
    public required string[] Months { get; init; }
    /// <summary>
    /// Read by a board's TimeId, so "1 minute" belongs to id 0 and "60 minutes" to id 5. A new
    /// board needs an entry at its own id in both languages, or Length throws. The decimal mark is
    /// written out by hand: "12,5" in Indonesian, "12.5" in English.
    /// </summary>
    public required string[] Lengths { get; init; }
    /// <summary>
    /// The same order as the values {2} to {5} in CardDescription: speed, accuracy, constancy,
    /// endurance.
    /// </summary>
    public required string[] ScoreNames { get; init; }
    /// <summary>
    /// Read by the numeric value of ScoreClass, so the entries must follow the order of that enum.
    /// </summary>
    public required string[] ClassNames { get; init; }
    public required string Column { get; init; }
    public required string Sheet { get; init; }
    public required string Correct { get; init; }
    public required string Wrong { get; init; }
    public required string ChartTitle { get; init; }
    public required string CurveColumns { get; init; }
    public required string CurveSegments { get; init; }
    /// <summary>
    /// Runs parallel to CardRules.SliceSeconds: entry n here words the length at entry n there, so
    /// a change to one needs the same change in the other and in both languages.
    /// </summary>
    public required string[] SliceWords { get; init; }
    public required string PracticeNote { get; init; }
    public required char TimeSeparator { get; init; }

    /// <summary>
    /// Also the set that Of falls back to. Since the text properties are required, a new one does
    /// not compile until both languages set it.
    /// </summary>
    public static readonly PageText Indonesian = new()
    {
        Code = "id",
        LanguageName = "Bahasa Indonesia",
        SwitchLabel = "Bahasa",
        SkipToContent = "Langsung ke isi",
        HomeTitle = "Papan peringkat",
        HomeIntro = "Sepuluh skor terbaik tiap lama tes: jawaban benar dalam satu tes Pauli atau Kraepelin.",
        BoardTitle = "Papan peringkat {0}",
        WholeBoard = "Seluruh papan {0}",
        NoScores = "Belum ada skor.",
        Rank = "Peringkat",
        Player = "Pemain",
        Score = "Jawaban benar",
        Date = "Tanggal",
        Players = "Pemain: {0}",
        PageOf = "Halaman {0} dari {1}",
        Previous = "Sebelumnya",
        Next = "Berikutnya",
        Pages = "Halaman",
        FindPlayer = "Nama pemain",
        Find = "Cari",
        PlayerRank = "{0} berada di peringkat {1} dengan {2} jawaban benar ({3}).",
        PlayerAbsent = "Tidak ada pemain bernama {0} di papan ini.",
        BackHome = "Semua papan peringkat",
        NotFoundTitle = "Halaman tidak ditemukan",
        NotFoundText = "Halaman ini tidak ada, atau kartu ini telah dihapus oleh pemiliknya.",
        CardTitle = "Hasil {0} dari {1}",
        CardDescription = "{0} · {1}: kecepatan {2}, ketelitian {3}, keajegan {4}, ketahanan {5} (persentil).",
        CardImageAlt = "Kartu skor {0}",
        GetProgram = "Berlatih tes Pauli dan Kraepelin dengan Kolvika",
        Months = ["Januari", "Februari", "Maret", "April", "Mei", "Juni", "Juli", "Agustus", "September", "Oktober", "November", "Desember"],
        Lengths = ["1 menit", "2 menit", "5 menit", "12,5 menit", "22,5 menit", "60 menit"],
        ScoreNames = ["Kecepatan", "Ketelitian", "Keajegan", "Ketahanan"],
        ClassNames = ["Rendah", "Sedang", "Tinggi"],
        Column = "kolom",
        Sheet = "lembar",
        Correct = "Benar",
        Wrong = "Salah",
        ChartTitle = "Jawaban per {0}",
        CurveColumns = "Jawaban per kolom",
        CurveSegments = "Jawaban di antara dua garis",
        SliceWords = ["15 detik", "30 detik", "1 menit", "2 menit", "3 menit"],
        PracticeNote = "Angka latihan dari Kolvika, bukan hasil pemeriksaan psikologis.",
        TimeSeparator = '.',
    };

    /// <summary>
    /// The third slice is "minute" without its number, so that it reads well after "per": "Answers
    /// per minute". The Indonesian set keeps the number, "1 menit".
    /// </summary>
    public static readonly PageText English = new()
    {
        Code = "en",
        LanguageName = "English",
        SwitchLabel = "Language",
        SkipToContent = "Skip to content",
        HomeTitle = "Leaderboards",
        HomeIntro = "The ten best scores of each test length: correct answers in one Pauli or Kraepelin test.",
        BoardTitle = "Leaderboard {0}",
        WholeBoard = "The whole {0} board",
        NoScores = "No scores yet.",
        Rank = "Rank",
        Player = "Player",
        Score = "Correct answers",
        Date = "Date",
        Players = "Players: {0}",
        PageOf = "Page {0} of {1}",
        Previous = "Previous",
        Next = "Next",
        Pages = "Pages",
        FindPlayer = "Player's name",
        Find = "Find",
        PlayerRank = "{0} is number {1} with {2} correct answers ({3}).",
        PlayerAbsent = "There is no player named {0} on this board.",
        BackHome = "All leaderboards",
        NotFoundTitle = "Page not found",
        NotFoundText = "This page does not exist, or its owner has deleted this card.",
        CardTitle = "{1}'s {0} result",
        CardDescription = "{0} · {1}: speed {2}, accuracy {3}, constancy {4}, endurance {5} (percentiles).",
        CardImageAlt = "Score card of {0}",
        GetProgram = "Practise the Pauli and Kraepelin tests with Kolvika",
        Months = ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"],
        Lengths = ["1 minute", "2 minutes", "5 minutes", "12.5 minutes", "22.5 minutes", "60 minutes"],
        ScoreNames = ["Speed", "Accuracy", "Constancy", "Endurance"],
        ClassNames = ["Low", "Medium", "High"],
        Column = "column",
        Sheet = "sheet",
        Correct = "Correct",
        Wrong = "Wrong",
        ChartTitle = "Answers per {0}",
        CurveColumns = "Answers per column",
        CurveSegments = "Answers between two lines",
        SliceWords = ["15 seconds", "30 seconds", "minute", "2 minutes", "3 minutes"],
        PracticeNote = "Practice figures from Kolvika, not a psychological assessment.",
        TimeSeparator = ':',
    };

    /// <summary>
    /// Null, an empty code and any unknown one give Indonesian, so the result is never null and a
    /// caller need not check the code first.
    /// </summary>
    public static PageText Of(string? xCode) => xCode == "en" ? English : Indonesian;

    /// <summary>
    /// The values must cover the highest number in the pattern, or string.Format throws; extra ones
    /// are ignored. Page 2 of 7 through PageOf gives "Halaman 2 dari 7" or "Page 2 of 7". With a
    /// plain placeholder the invariant culture groups no digits: 12500 stays "12500".
    /// </summary>
    public string Format(string xPattern, params object[] xValues) => string.Format(CultureInfo.InvariantCulture, xPattern, xValues);

    /// <summary>"26 December 2026": one date form per language, whatever the machine's culture.</summary>
    public string DateText(DateTime xDate) => string.Create(CultureInfo.InvariantCulture, $"{xDate.Day} {Months[xDate.Month - 1]} {xDate.Year}");

    /// <summary>"26 December 2026, 09:30" (09.30 in Indonesian).</summary>
    public string DateTimeText(DateTime xDate) =>
        DateText(xDate) + ", " + xDate.ToString("HH", CultureInfo.InvariantCulture) + TimeSeparator + xDate.ToString("mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Throws when TimeId lies outside the array.
    /// </summary>
    public string Length(Boards.Board xBoard) => Lengths[xBoard.TimeId];

    /// <summary>
    /// The names are the same in both languages. Everything but the exact "pauli", null included,
    /// is named Kraepelin.
    /// </summary>
    public string TypeName(string? xType) => xType == "pauli" ? "Pauli" : "Kraepelin";

    /// <summary>
    /// Null stands for a mode without a word, so a caller must handle it before using the result in
    /// a pattern.
    /// </summary>
    public string? ModeName(string? xMode) => xMode switch { "column" => Column, "sheet" => Sheet, _ => null };

    /// <summary>40 or less is low, from 70 high, medium between: as the program classes a percentile.</summary>
    public static Kolvika.Cards.ScoreClass ClassOf(double xPercentile) =>
        xPercentile <= 40 ? Kolvika.Cards.ScoreClass.Low : xPercentile < 70 ? Kolvika.Cards.ScoreClass.Medium : Kolvika.Cards.ScoreClass.High;

    /// <summary>
    /// The bounds come from ClassOf: 40 is "Low", 40.5 and 69.9 are "Medium", 70 is "High".
    /// </summary>
    public string ClassName(double xPercentile) => ClassNames[(int)ClassOf(xPercentile)];

    /// <summary>
    /// Accepts only a length listed in SliceSeconds: for another, IndexOf gives -1 and the array
    /// access throws.
    /// </summary>
    public string SliceWord(int xSeconds) => SliceWords[Array.IndexOf(CardRules.SliceSeconds, xSeconds)];
}
