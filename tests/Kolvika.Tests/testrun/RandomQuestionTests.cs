/*
 * Checks the digit generator, which draws again while a digit is among the last five given out,
 * held in a ring that starts as five zeros. Two tests use seeded draws in quantity; the third
 * scripts the draws and compares the ring itself.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

public sealed class RandomQuestionTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kolvika-digits-").FullName;
    readonly HeadlessServices services;

    public RandomQuestionTests() => services = new HeadlessServices(dir, seed: 5);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Any_six_digits_in_a_row_differ_and_all_ten_occur()
    {
        var generator = new RandomQuestion(services);
        var digits = new List<int>();
        for (int i = 0; i < 20000; i++) digits.Add(generator.Get());
        Assert.All(digits, d => Assert.InRange(d, 0, 9));
        for (int i = 0; i + 6 <= digits.Count; i++) Assert.Equal(6, digits.Skip(i).Take(6).Distinct().Count());
        Assert.Equal(10, digits.Distinct().Count());
    }

    [Fact]
    public void A_new_generator_never_starts_with_0_in_its_first_five_but_may_in_its_sixth()
    {
        int sixthZero = 0;
        for (int g = 0; g < 2000; g++)
        {
            var generator = new RandomQuestion(services);
            for (int i = 0; i < 5; i++) Assert.NotEqual(0, generator.Get());
            // By the sixth call the starting zeros have been overwritten, so 0 can come; over 2000
            // generators one such case is enough.
            if (generator.Get() == 0) sixthZero++;
        }
        Assert.True(sixthZero > 0);
    }

    [Fact]
    public void A_repeat_of_the_last_five_is_drawn_again()
    {
        foreach (int d in new[] { 0, 4, 4, 0, 7, 1, 2, 3, 4, 1, 5, 6 }) services.ScriptedRandom.Enqueue(d);
        var generator = new RandomQuestion(services);
        var got = Enumerable.Range(0, 7).Select(_ => generator.Get()).ToArray();
        // 0 is refused while the ring still holds its zeros; 4 and 1 while they are among the last five.
        Assert.Equal(new[] { 4, 7, 1, 2, 3, 5, 6 }, got);
        // Seven digits went into a ring of five: 5 and 6 overwrote 4 and 7 in slots 0 and 1, and
        // the next write goes to slot 2.
        Assert.Equal(2, generator.index);
        Assert.Equal(new[] { 5, 6, 1, 2, 3 }, generator.list);
    }
}
