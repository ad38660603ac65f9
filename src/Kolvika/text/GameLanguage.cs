/*
 * Holds the interface texts as plain public string fields, grouped by the page or panel they are
 * for. There is no logic here: a new instance starts with empty texts, and the code that builds a
 * language table assigns them afterwards. A key that a table forgets gives no compile error and no
 * null, just a blank text, so a new key has to be filled in each table by hand. The keys of one
 * page can sit in more than one group, so search the whole class before adding one. Digits in a
 * name stand for a test length, a step or a page, depending on the family.
 */
namespace Kolvika;

/// <summary>
/// One text per key of the interface; the language tables fill every key when they are made.
/// The order of the keys is fixed.
/// </summary>
public class GameLanguage
{
    // Home page, quit question and popup messages.
    public string homeTitle1 = string.Empty;
    /// <summary>
    /// The home title is split over two keys, so a language table has to fill both.
    /// </summary>
    public string homeTitle2 = string.Empty;
    public string homeNote = string.Empty;
    /// <summary>
    /// The body that goes with the heading homeNote. The preparation page has the same pair, but
    /// splits its body by test type.
    /// </summary>
    public string homeNoteContent = string.Empty;
    public string homeHistory = string.Empty;
    public string homeBtLeaderBoard = string.Empty;
    public string homeGooglePlay = string.Empty;
    public string homeGoogleNote = string.Empty;
    public string homeGoogleSignIn = string.Empty;
    public string homeFacebookTitle = string.Empty;
    public string homeFacebookNote = string.Empty;
    public string homeFacebookNoteLogin = string.Empty;
    public string homeFacebookLogin = string.Empty;
    /// <summary>
    /// Login and logout each have an action text here and a message text below; reword the four
    /// together so that they stay consistent.
    /// </summary>
    public string homeFacebookLogout = string.Empty;
    public string homeFacebookMessageLogin = string.Empty;
    public string homeFacebookMessageLogout = string.Empty;
    public string homeQuit = string.Empty;
    /// <summary>
    /// The two answers to homeQuit. Another quit text, homeQuitNotSaved, sits with the save file
    /// messages further down.
    /// </summary>
    public string homeQuitYes = string.Empty;
    public string homeQuitNo = string.Empty;

    // Preparation page.
    public string prepTitle = string.Empty;
    public string prepType = string.Empty;
    /// <summary>
    /// One key per test type. Elsewhere the type is a number, 0 for Pauli and otherwise Kraepelin,
    /// so the code that shows a name has to map the number to one of these two keys.
    /// </summary>
    public string prepPauli = string.Empty;
    public string prepKraepelin = string.Empty;
    public string prepTime = string.Empty;
    /// <summary>
    /// First of six keys, one per test length. The same six suffixes return in the history, game,
    /// chart, high score and Tianker target keys, so a new length needs a key in each of those
    /// families.
    /// </summary>
    public string prepMinute1 = string.Empty;
    public string prepMinute2 = string.Empty;
    public string prepMinute5 = string.Empty;
    /// <summary>
    /// The suffix is the length in minutes without its decimal point: 225 is the 22.5-minute test,
    /// and 125 reads as 12.5 in the same way. Read so, the keys run in rising order: 1, 2, 5, 12.5,
    /// 22.5, 60.
    /// </summary>
    public string prepMinute125 = string.Empty;
    public string prepMinute225 = string.Empty;
    public string prepMinute60 = string.Empty;
    public string prepNote = string.Empty;
    /// <summary>
    /// The note depends on the test type. The sheet mode has its own two notes, prepNotePauliSheet
    /// and prepNoteKraepelinSheet, so a change to the rules of a type may touch both places.
    /// </summary>
    public string prepNoteContentPauli = string.Empty;
    public string prepNoteContentKraepelin = string.Empty;
    public string prepStart = string.Empty;

    // History page.
    public string historyTitle = string.Empty;
    public string historyType = string.Empty;
    /// <summary>
    /// The choice that does not narrow the list by type; historyTimeAll does the same for the
    /// length. The preparation page has no such keys, as a test has one type and one length.
    /// </summary>
    public string historyTypeAll = string.Empty;
    public string historyPauli = string.Empty;
    public string historyKraepelin = string.Empty;
    public string historyTime = string.Empty;
    public string historyTimeAll = string.Empty;
    /// <summary>
    /// The history page has its own copies of the length names: rewording prepMinute1 leaves this
    /// one as it was.
    /// </summary>
    public string historyMinute1 = string.Empty;
    public string historyMinute2 = string.Empty;
    public string historyMinute5 = string.Empty;
    public string historyMinute125 = string.Empty;
    public string historyMinute225 = string.Empty;
    public string historyMinute60 = string.Empty;
    public string historyDetail = string.Empty;
    /// <summary>
    /// A text, not a flag: True and False in these names are about right and wrong answers, and
    /// both fields are strings.
    /// </summary>
    public string historyTrue = string.Empty;
    public string historyFalse = string.Empty;
    /// <summary>
    /// Panker, Tianker, Janker and Hanker are the four scores of a test. The groups that list them
    /// by these names keep this order, which makes a missing key easy to spot.
    /// </summary>
    public string historyPanker = string.Empty;
    public string historyTianker = string.Empty;
    public string historyJanker = string.Empty;
    public string historyHanker = string.Empty;

    // Settings panel.
    public string settingTitle = string.Empty;
    public string settingLanguage = string.Empty;
    /// <summary>
    /// The languages' names are keys too, so each table carries a text for both, and a further
    /// language would need a key here as well as a table.
    /// </summary>
    public string settingBahasa = string.Empty;
    public string settingEnglish = string.Empty;
    public string settingWrongNotification = string.Empty;
    /// <summary>
    /// This setting has a text for off but none for on, while the tutorial setting below has both.
    /// </summary>
    public string settingWrongNotificationOff = string.Empty;
    public string settingSound = string.Empty;
    public string settingVibrate = string.Empty;
    public string settingTutorial = string.Empty;
    public string settingTutorialOn = string.Empty;
    public string settingTutorialOff = string.Empty;
    /// <summary>
    /// Each of the two services has a connected and a disconnected text; the page has to choose by
    /// the state of the sign-in.
    /// </summary>
    public string settingFacebookConnected = string.Empty;
    public string settingFacebookDisconnected = string.Empty;
    public string settingGooglePlayConnected = string.Empty;
    public string settingGooglePlayDisconnected = string.Empty;
    public string settingFeedBack = string.Empty;
    public string settingCredit = string.Empty;
    public string settingRateReview = string.Empty;
    public string settingMessage = string.Empty;

    // Test page, pause and instructions.
    public string gameTimerInfoText3 = string.Empty;
    /// <summary>
    /// The countdown is made of separate texts, 3, 2, 1 and Go, with Stop for the end.
    /// TimerInfo.SetText shows a string as given and restarts its animation, so each step is a call
    /// with its own text.
    /// </summary>
    public string gameTimerInfoText2 = string.Empty;
    public string gameTimerInfoText1 = string.Empty;
    public string gameTimerInfoTextGo = string.Empty;
    public string gameTimerInfoTextStop = string.Empty;
    /// <summary>
    /// The name of the chosen length, not the time that is left: StopWatch builds that from numbers
    /// and needs no key.
    /// </summary>
    public string gameTimeMinute1 = string.Empty;
    public string gameTimeMinute2 = string.Empty;
    public string gameTimeMinute5 = string.Empty;
    public string gameTimeMinute125 = string.Empty;
    public string gameTimeMinute225 = string.Empty;
    public string gameTimeMinute60 = string.Empty;
    public string gameTypePauli = string.Empty;
    public string gameTypeKraepelin = string.Empty;
    public string gamePauseContent = string.Empty;
    /// <summary>
    /// The three ways out of the pause: go on, start again or leave.
    /// </summary>
    public string gamePauseResume = string.Empty;
    public string gamePauseRestart = string.Empty;
    public string gamePauseQuit = string.Empty;
    public string gameTutorialTitle = string.Empty;
    /// <summary>
    /// The tutorial has two steps, marked 1 and 2, with the same four parts each: content, example,
    /// question and answer. A change to the example of a step usually means a change to its
    /// question and answer too.
    /// </summary>
    public string gameTutorialContent1 = string.Empty;
    public string gameTutorialExample1 = string.Empty;
    public string gameTutorialQuestion1 = string.Empty;
    public string gameTutorialAnswer1 = string.Empty;
    public string gameTutorialContent2 = string.Empty;
    public string gameTutorialExample2 = string.Empty;
    public string gameTutorialQuestion2 = string.Empty;
    public string gameTutorialAnswer2 = string.Empty;
    public string gameTutorialStart = string.Empty;

    // Result page and after-test prompts.
    public string chartTitle = string.Empty;
    /// <summary>
    /// Test lengths again, this time for the result page. Do not confuse it with chartMinute1
    /// further down, which differs by a single word and is not part of this set of six.
    /// </summary>
    public string chartTimeMinute1 = string.Empty;
    public string chartTimeMinute2 = string.Empty;
    public string chartTimeMinute5 = string.Empty;
    public string chartTimeMinute125 = string.Empty;
    public string chartTimeMinute225 = string.Empty;
    public string chartTimeMinute60 = string.Empty;
    public string chartTypePauli = string.Empty;
    public string chartTypeKraepelin = string.Empty;
    public string chartPanker = string.Empty;
    /// <summary>
    /// Each score has its own High, Medium and Low text, twelve in all, so the wording can fit the
    /// score. The detailed page uses five shared band names instead.
    /// </summary>
    public string chartPankerClassHigh = string.Empty;
    public string chartPankerClassMedium = string.Empty;
    public string chartPankerClassLow = string.Empty;
    public string chartTianker = string.Empty;
    public string chartTiankerClassHigh = string.Empty;
    public string chartTiankerClassMedium = string.Empty;
    public string chartTiankerClassLow = string.Empty;
    public string chartJanker = string.Empty;
    public string chartJankerClassHigh = string.Empty;
    public string chartJankerClassMedium = string.Empty;
    public string chartJankerClassLow = string.Empty;
    public string chartHanker = string.Empty;
    public string chartHankerClassHigh = string.Empty;
    public string chartHankerClassMedium = string.Empty;
    public string chartHankerClassLow = string.Empty;
    public string chartTotalCorrectAnswer = string.Empty;
    public string chartTotalWrongAnswer = string.Empty;
    /// <summary>
    /// These two are in seconds: 15 and 30 are also the Kraepelin signal intervals that
    /// SheetRecord.SignalSeconds describes, 30 belonging to the 22.5-minute test.
    /// </summary>
    public string chartTimeSecond15 = string.Empty;
    public string chartTimeSecond30 = string.Empty;
    /// <summary>
    /// Runs 1, 2, 3 and so does not follow the test lengths, which go 1, 2, 5.
    /// </summary>
    public string chartMinute1 = string.Empty;
    public string chartMinute2 = string.Empty;
    public string chartMinute3 = string.Empty;
    public string chartGridNo = string.Empty;
    public string chartGridStart = string.Empty;
    public string chartGridEnd = string.Empty;
    public string chartGridTotal = string.Empty;
    public string chartGridTrue = string.Empty;
    public string chartGridFalse = string.Empty;
    /// <summary>
    /// The legend and the grid have separate keys for right and wrong, so a shorter word in the
    /// grid does not change the legend.
    /// </summary>
    public string chartLegendTrue = string.Empty;
    public string chartLegendFalse = string.Empty;
    public string chartStart = string.Empty;
    /// <summary>
    /// A question in four parts: title, content, yes and no.
    /// </summary>
    public string chartGoogleTitle = string.Empty;
    public string chartGoogleContent = string.Empty;
    public string chartGoogleYes = string.Empty;
    public string chartGoogleNo = string.Empty;
    public string chartHighScoreTitle = string.Empty;
    /// <summary>
    /// The sentence is chosen by test length, with the same six suffixes as chartTimeMinute1. The
    /// title, the score label and the buttons are shared by all lengths.
    /// </summary>
    public string chartHighScoreContent1 = string.Empty;
    public string chartHighScoreContent2 = string.Empty;
    public string chartHighScoreContent5 = string.Empty;
    public string chartHighScoreContent125 = string.Empty;
    public string chartHighScoreContent225 = string.Empty;
    public string chartHighScoreContent60 = string.Empty;
    public string chartHighScoreScore = string.Empty;
    public string chartHighScoreShare = string.Empty;
    public string chartHighScoreOk = string.Empty;

    // Rating prompts.
    public string rateContent1 = string.Empty;
    /// <summary>
    /// Here the number is the prompt, not a length: three prompts, each with a content, a yes and a
    /// no. The answers have to fit the content with the same number.
    /// </summary>
    public string rateYes1 = string.Empty;
    public string rateNo1 = string.Empty;
    public string rateContent2 = string.Empty;
    public string rateYes2 = string.Empty;
    public string rateNo2 = string.Empty;
    public string rateContent3 = string.Empty;
    public string rateYes3 = string.Empty;
    public string rateNo3 = string.Empty;

    // Detailed result page.
    public string proChartTitle = string.Empty;
    public string proChartSummaryTitle = string.Empty;
    public string proChartSummaryTestResult = string.Empty;
    /// <summary>
    /// The summary names the four scores twice, here and in the Bar keys below, so that the bars
    /// can carry a different wording.
    /// </summary>
    public string proChartSummaryPanker = string.Empty;
    public string proChartSummaryTianker = string.Empty;
    public string proChartSummaryJanker = string.Empty;
    public string proChartSummaryHanker = string.Empty;
    public string proChartSummaryAverage = string.Empty;
    public string proChartSummaryBarPanker = string.Empty;
    public string proChartSummaryBarTianker = string.Empty;
    public string proChartSummaryBarJanker = string.Empty;
    public string proChartSummaryBarHanker = string.Empty;
    /// <summary>
    /// The digit after the score is the page. Page 1 explains the score and shows its chart, ending
    /// with Next; page 2 compares the result with a target, ending with Back. All four scores
    /// follow this scheme.
    /// </summary>
    public string proChartPanker1Title = string.Empty;
    public string proChartPanker1Definition = string.Empty;
    public string proChartPanker1DefContent = string.Empty;
    public string proChartPanker1ChartTitle = string.Empty;
    public string proChartPanker1YourScore = string.Empty;
    /// <summary>
    /// The page 1 sets are not identical: Panker has this legend, Tianker and Hanker have a formula
    /// instead, and Janker has neither.
    /// </summary>
    public string proChartPanker1Legend = string.Empty;
    public string proChartPanker1Page = string.Empty;
    public string proChartPanker1Next = string.Empty;
    public string proChartPanker2Title = string.Empty;
    public string proChartPanker2Target = string.Empty;
    public string proChartPanker2TargetContent = string.Empty;
    public string proChartPanker2TargetInfo = string.Empty;
    public string proChartPanker2YourScore = string.Empty;
    /// <summary>
    /// The direction is part of the key: bigger is better for Panker and Hanker, smaller for
    /// Tianker and Janker. A text with the wrong direction would make the reader take a poor score
    /// for a good one.
    /// </summary>
    public string proChartPanker2BiggerIsBetter = string.Empty;
    public string proChartPanker2YourPercent = string.Empty;
    public string proChartPanker2Page = string.Empty;
    public string proChartPanker2Back = string.Empty;
    public string proChartTianker1Title = string.Empty;
    public string proChartTianker1Definition = string.Empty;
    public string proChartTianker1DefContent = string.Empty;
    public string proChartTianker1ChartTitle = string.Empty;
    public string proChartTianker1YourScore = string.Empty;
    public string proChartTianker1Formula = string.Empty;
    public string proChartTianker1Page = string.Empty;
    public string proChartTianker1Next = string.Empty;
    public string proChartTianker2Title = string.Empty;
    public string proChartTianker2Target = string.Empty;
    public string proChartTianker2TargetContent = string.Empty;
    /// <summary>
    /// Tianker is the one score with a target text per test length, so it has six of these keys
    /// where the others have a single TargetInfo. The page has to pick by the length of the test it
    /// shows.
    /// </summary>
    public string proChartTianker2TargetInfo1 = string.Empty;
    public string proChartTianker2TargetInfo2 = string.Empty;
    public string proChartTianker2TargetInfo5 = string.Empty;
    public string proChartTianker2TargetInfo125 = string.Empty;
    public string proChartTianker2TargetInfo225 = string.Empty;
    public string proChartTianker2TargetInfo60 = string.Empty;
    public string proChartTianker2YourScore = string.Empty;
    /// <summary>
    /// The opposite of proChartPanker2BiggerIsBetter; check the direction when copying texts from
    /// one score to another.
    /// </summary>
    public string proChartTianker2SmallerIsBetter = string.Empty;
    public string proChartTianker2YourPercent = string.Empty;
    public string proChartTianker2Page = string.Empty;
    public string proChartTianker2Back = string.Empty;
    public string proChartJanker1Title = string.Empty;
    public string proChartJanker1Definition = string.Empty;
    public string proChartJanker1DefContent = string.Empty;
    public string proChartJanker1ChartTitle = string.Empty;
    public string proChartJanker1YourScore = string.Empty;
    public string proChartJanker1Page = string.Empty;
    public string proChartJanker1Next = string.Empty;
    public string proChartJanker2Title = string.Empty;
    public string proChartJanker2Target = string.Empty;
    public string proChartJanker2TargetContent = string.Empty;
    /// <summary>
    /// One text for all test lengths, unlike the Tianker target.
    /// </summary>
    public string proChartJanker2TargetInfo = string.Empty;
    public string proChartJanker2YourScore = string.Empty;
    public string proChartJanker2SmallerIsBetter = string.Empty;
    public string proChartJanker2YourPercent = string.Empty;
    public string proChartJanker2Page = string.Empty;
    public string proChartJanker2Back = string.Empty;
    public string proChartHanker1Title = string.Empty;
    public string proChartHanker1Definition = string.Empty;
    public string proChartHanker1DefContent = string.Empty;
    public string proChartHanker1ChartTitle = string.Empty;
    public string proChartHanker1YourScore = string.Empty;
    public string proChartHanker1Formula = string.Empty;
    /// <summary>
    /// The Hanker formula is the only one with a description key of its own.
    /// </summary>
    public string proChartHanker1FormulaDesc = string.Empty;
    public string proChartHanker1Page = string.Empty;
    public string proChartHanker1Next = string.Empty;
    public string proChartHanker2Title = string.Empty;
    public string proChartHanker2Target = string.Empty;
    public string proChartHanker2TargetContent = string.Empty;
    public string proChartHanker2TargetInfo = string.Empty;
    public string proChartHanker2YourScore = string.Empty;
    public string proChartHanker2BiggerIsBetter = string.Empty;
    public string proChartHanker2YourPercent = string.Empty;
    public string proChartHanker2Page = string.Empty;
    public string proChartHanker2Back = string.Empty;

    // Messages about the save file on this computer.
    public string homeMessageDamagedFile = string.Empty;
    /// <summary>
    /// The messages keep different outcomes apart: a save that failed, a damaged file that was
    /// repaired, one that was left, and a folder in use. Their texts should stay distinct, because
    /// the user has something different to do in each case.
    /// </summary>
    public string homeMessageSaveFailed = string.Empty;
    public string homeMessageRepairedFile = string.Empty;
    public string homeMessageDamagedFileLeft = string.Empty;
    public string homeMessageFolderInUse = string.Empty;
    /// <summary>
    /// Belongs to quitting rather than to the popup messages, as its prefix shows; the yes and no
    /// texts for quitting are with homeQuit.
    /// </summary>
    public string homeQuitNotSaved = string.Empty;
    /// <summary>
    /// Reads as the follow-up to homeMessageSaveFailed, so the two wordings should fit together.
    /// </summary>
    public string homeMessageSavedAfterAll = string.Empty;

    // Credits and the lines that stand in for an empty list.
    public string creditsVersion = string.Empty;
    public string creditsAbout = string.Empty;
    public string creditsInstagram = string.Empty;
    /// <summary>
    /// A home page key in spite of its group, with the same Bt prefix as homeBtLeaderBoard.
    /// </summary>
    public string homeBtSettings = string.Empty;
    /// <summary>
    /// An empty list has two causes with a text each: no tests at all here, and none that match the
    /// chosen type and length in historyNoMatch.
    /// </summary>
    public string historyEmpty = string.Empty;
    public string historyNoMatch = string.Empty;

    // Games service on this computer.
    public string gamesSignInQuestion = string.Empty;
    public string gamesSignInNote = string.Empty;
    public string gamesSignInContinue = string.Empty;
    public string gamesSignInCancel = string.Empty;
    public string gamesLeaderboardTitle = string.Empty;
    public string gamesRank = string.Empty;
    public string gamesName = string.Empty;
    public string gamesScore = string.Empty;
    public string gamesYourBest = string.Empty;
    public string gamesYourRank = string.Empty;
    /// <summary>
    /// A board without any scores; gamesNoOwnScore is for the player who has none.
    /// </summary>
    public string gamesNoScores = string.Empty;
    public string gamesNoOwnScore = string.Empty;
    public string gamesLoading = string.Empty;
    public string gamesClose = string.Empty;
    public string gamesMessageUnavailable = string.Empty;
    public string gamesMessageCloudUnreadable = string.Empty;
    /// <summary>
    /// Singular and plural are separate keys because the words around the number can change with
    /// it; the page has to pick One for exactly 1.
    /// </summary>
    public string settingGamesWaitingOne = string.Empty;
    public string settingGamesWaitingMany = string.Empty;
    public string settingGamesCopyStopped = string.Empty;

    // Games server: its sign-in panel.
    public string gamesServerName = string.Empty;
    public string gamesServerPassword = string.Empty;
    public string gamesServerNewAccount = string.Empty;
    public string gamesServerNote = string.Empty;
    /// <summary>
    /// Each way a sign-in can fail has its own text, so that wrong details, a taken name, a refusal
    /// and a server out of reach are not mistaken for one another.
    /// </summary>
    public string gamesServerWrong = string.Empty;
    public string gamesServerTaken = string.Empty;
    public string gamesServerRefused = string.Empty;
    public string gamesServerUnreachable = string.Empty;
    public string gamesMessageSignedIn = string.Empty;
    /// <summary>
    /// For a name left blank; signInPasswordMissing is the same for the password. These are about
    /// the input, not about a server's reply.
    /// </summary>
    public string signInNameMissing = string.Empty;
    public string signInPasswordMissing = string.Empty;

    // Social network on this computer.
    public string socialSettingCaption = string.Empty;
    public string socialLoginTitle = string.Empty;
    public string socialLoginName = string.Empty;
    public string socialLoginCancel = string.Empty;
    public string socialShareTitle = string.Empty;
    public string socialShareCopy = string.Empty;
    /// <summary>
    /// The outcome of socialShareCopy when it worked; socialShareCopyFailed is the other one.
    /// </summary>
    public string socialShareCopied = string.Empty;
    public string socialShareCopyFailed = string.Empty;
    public string socialShareOpenFailed = string.Empty;
    public string socialShareClose = string.Empty;
    public string socialShareText = string.Empty;

    // Detailed result page.
    public string proChartBandVeryLow = string.Empty;
    /// <summary>
    /// Five bands from very low to very high, with no score in the key: one wording has to serve
    /// for all four scores.
    /// </summary>
    public string proChartBandLow = string.Empty;
    public string proChartBandMedium = string.Empty;
    public string proChartBandHigh = string.Empty;
    public string proChartBandVeryHigh = string.Empty;

    // Progress page.
    public string progressTitle = string.Empty;
    public string progressTests = string.Empty;
    public string progressPracticeTime = string.Empty;
    public string progressStreak = string.Empty;
    /// <summary>
    /// Unit words for a duration, kept apart so that the page can combine them with numbers.
    /// </summary>
    public string progressHours = string.Empty;
    public string progressMinutes = string.Empty;
    public string progressSeconds = string.Empty;
    public string progressBest = string.Empty;
    public string progressLatest = string.Empty;
    public string progressChange = string.Empty;
    public string progressNotEnough = string.Empty;
    public string progressChangeNote = string.Empty;
    public string progressChartTitle = string.Empty;
    public string progressAverage = string.Empty;
    public string progressChartNote = string.Empty;
    public string progressDateUnknown = string.Empty;
    public string progressMonths = string.Empty;
    /// <summary>
    /// None and one are told apart: with no test there is nothing to show, with one there is
    /// nothing to compare it with.
    /// </summary>
    public string progressNoTest = string.Empty;
    public string progressOneTest = string.Empty;
    /// <summary>
    /// One letter away from progressBest above; both are real keys and the compiler accepts either,
    /// so check which one is meant.
    /// </summary>
    public string progressBests = string.Empty;
    public string progressBestsNote = string.Empty;

    // The sheet mode: its choice, its note, its signal, its work curve.
    public string prepMode = string.Empty;
    /// <summary>
    /// The mode names for the screen. SheetRecord stores the mode as 0 or 1, and the export takes
    /// the fixed words from SheetRecord.ModeName, so translating these does not change stored or
    /// exported data.
    /// </summary>
    public string prepModeColumn = string.Empty;
    public string prepModeSheet = string.Empty;
    public string prepNotePauliSheet = string.Empty;
    public string prepNoteKraepelinSheet = string.Empty;
    /// <summary>
    /// The signal does different things by type, hence two texts: a Kraepelin test moves to the
    /// next column, while a Pauli test draws a line under the last answer and goes on.
    /// </summary>
    public string gameSheetColumn = string.Empty;
    public string gameSheetLine = string.Empty;
    /// <summary>
    /// Kraepelin answers are counted per column and Pauli answers per segment between two lines, so
    /// the curve needs a caption for each.
    /// </summary>
    public string chartCurveColumns = string.Empty;
    public string chartCurveSegments = string.Empty;
    /// <summary>
    /// For the fitted straight line that SheetCurve.Trend works out.
    /// </summary>
    public string chartCurveTrend = string.Empty;
    /// <summary>
    /// For the pairs still open at a signal: a column of 60 digits has 59 pairs, so 20 answers
    /// leave 39.
    /// </summary>
    public string chartCurveLeft = string.Empty;

    // The scores in plain words: the names, the first sentences, the tips.
    public string plainSpeed = string.Empty;
    /// <summary>
    /// The everyday names of the scores are separate from the Panker to Hanker keys; rewording one
    /// set leaves the other alone.
    /// </summary>
    public string plainAccuracy = string.Empty;
    public string plainConstancy = string.Empty;
    public string plainEndurance = string.Empty;
    public string plainAllHigh = string.Empty;
    /// <summary>
    /// The first sentence has three cases: all scores high, all low, or a mix of strong and weak
    /// ones.
    /// </summary>
    public string plainAllLow = string.Empty;
    public string plainStrongWeak = string.Empty;
    public string plainTipErrorsRose = string.Empty;
    public string plainTipColumns = string.Empty;
    /// <summary>
    /// The pace can change in two directions, with a tip for each; take care not to swap this text
    /// with the next.
    /// </summary>
    public string plainTipPaceFell = string.Empty;
    public string plainTipPaceRose = string.Empty;
    public string plainTipUneven = string.Empty;
    /// <summary>
    /// About errors as such, while plainTipErrorsRose is about errors that grew during the test.
    /// </summary>
    public string plainTipErrors = string.Empty;
    public string plainTipSpeed = string.Empty;
    public string plainTipSteady = string.Empty;

    // Score card, reports and saving them.
    public string shareSaveCard = string.Empty;
    public string shareSaveReport = string.Empty;
    /// <summary>
    /// The card and the report have a save text each but share this result and shareSaveFailed, so
    /// the wording must suit both.
    /// </summary>
    public string shareSaved = string.Empty;
    public string shareSaveFailed = string.Empty;
    public string shareOpenFolder = string.Empty;
    public string shareAs = string.Empty;
    public string shareLoginNote = string.Empty;
    public string shareLoginUse = string.Empty;
    public string cardCorrect = string.Empty;
    public string cardWrong = string.Empty;
    public string cardAnswersPer = string.Empty;
    public string cardPracticeNote = string.Empty;
    public string reportDetailTitle = string.Empty;
    public string reportPage = string.Empty;
    public string shareCopySummary = string.Empty;
    /// <summary>
    /// Confirms shareCopySummary. There is no failure text of its own next to it, unlike the copy
    /// keys of the social share panel.
    /// </summary>
    public string shareSummaryCopied = string.Empty;

    // The result page's view button.
    public string chartViewChart = string.Empty;
    public string chartViewGrid = string.Empty;
    /// <summary>
    /// The curve needs sheet figures: SheetRecord.Columns gives an empty array for a column test,
    /// so this view has nothing to draw there.
    /// </summary>
    public string chartViewCurve = string.Empty;

    // Sharing a result on a games server.
    public string shareMyResult = string.Empty;
    public string shareDeleteCard = string.Empty;
    public string shareCardCopied = string.Empty;
    public string shareCardDeleted = string.Empty;
    public string shareCardNotOnBoard = string.Empty;
    /// <summary>
    /// A refusal is an answer from the server, while shareCardUnreachable means that none came;
    /// gamesServerRefused and gamesServerUnreachable make the same distinction for signing in.
    /// </summary>
    public string shareCardRefused = string.Empty;
    public string shareCardUnreachable = string.Empty;
}
