using System.Globalization;

namespace Kolvika.Tests.Services;

/// <summary>The identity a finished test is reported under: the same on every computer, another for any other test.</summary>
public sealed class TestIdentityTests
{
    const string Time = "12/11/2026 7:30";

    static (string time, GameResult result, List<AnsweredQuestion> answers) Test(string xField)
    {
        var answers = new List<AnsweredQuestion> { new(0.5f, true), new(1.75f, false), new(3f, true) };
        var result = new GameResult();
        result.resultInt[3] = 2;
        result.resultInt[4] = 1;
        string time = Time;
        switch (xField)
        {
            case "nothing": break;
            case "time": time = "12/11/2026 7:31"; break;
            case "type": result.resultInt[4] = 0; break;
            case "length": result.resultInt[3] = 3; break;
            case "an answer right or wrong": answers[1] = new AnsweredQuestion(1.75f, true); break;
            case "an answer's time": answers[1] = new AnsweredQuestion(1.8f, false); break;
            case "one answer fewer": answers.RemoveAt(2); break;
            case "one answer more": answers.Add(new AnsweredQuestion(4f, true)); break;
            case "no answers": answers.Clear(); break;
            default: throw new ArgumentOutOfRangeException(nameof(xField));
        }
        return (time, result, answers);
    }

    static string IdOf(string xField)
    {
        var (time, result, answers) = Test(xField);
        return TestIdentity.Of(time, result, answers);
    }

    [Theory]
    [InlineData("time")]
    [InlineData("type")]
    [InlineData("length")]
    [InlineData("an answer right or wrong")]
    [InlineData("an answer's time")]
    [InlineData("one answer fewer")]
    [InlineData("one answer more")]
    [InlineData("no answers")]
    public void Another_test_in_any_one_field_has_another_identity(string xField)
    {
        Assert.NotEqual(IdOf("nothing"), IdOf(xField));
        // And it is its own identity every time, from objects of its own.
        Assert.Equal(IdOf(xField), IdOf(xField));
    }

    [Fact]
    public void The_identity_is_fixed_text_whatever_the_culture()
    {
        // Reported to the games server, which keeps one score per identity: a test reported again,
        // by another version or another computer, must give the same text.
        string id = IdOf("nothing");
        Assert.Matches("^t-[0-9a-f]{40}$", id);
        Assert.Equal("t-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(Time + "|1|2|3f0000001" + "3fe000000" + "404000001")))[..40], id);

        // A damaged entry's negative slot, under a culture whose minus sign is not ASCII.
        var (time, result, answers) = Test("nothing");
        result.resultInt[4] = -1;
        string invariant = TestIdentity.Of(time, result, answers);
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal(invariant, TestIdentity.Of(time, result, answers));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // The games server keeps each copy's keys beside it: the text a damaged entry hashes must not change
    // either. A missing time reads as empty, a missing result as type and length 0, a missing answer
    // list as "-" and a missing answer as "n".
    [Fact]
    public void A_damaged_entry_has_a_fixed_identity_of_its_own()
    {
        var (_, result, _) = Test("nothing");
        var record = new PlayerData();
        record.historyTime.Add(null!);
        record.historyResult.Add(null!);
        record.historyData.Add(null!);
        record.historyTime.Add(Time);
        record.historyResult.Add(result);
        record.historyData.Add([new(0.5f, true), null!]);

        Assert.Equal(Key("|0|0|-"), TestIdentity.Key(record, 0));
        Assert.Equal(Key(Time + "|1|2|3f0000001n"), TestIdentity.Key(record, 1));
        Assert.NotEqual(Key("|0|0|"), TestIdentity.Key(record, 0));
    }

    static UInt128 Key(string xText) => System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(
        System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(xText)));
}
