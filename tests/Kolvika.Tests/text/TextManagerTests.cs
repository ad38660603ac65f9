/*
 * Checks how TextManager picks, keeps and replaces its language table, and that a single instance
 * survives. Each test gets its own manager from TextManagerHost.Start, which clears the static
 * instance first.
 */
using Kolvika.Engine;

namespace Kolvika.Tests;

public class TextManagerTests
{
    [Fact]
    public void StartsWithoutATable()
    {
        var (_, manager) = TextManagerHost.Start();
        Assert.Same(manager, TextManager.instance);
        Assert.Equal(-1, manager.nowLanguage);
        Assert.Null(manager.language);
    }

    /// <summary>
    /// A new manager already has -1 as its language, yet setting -1 must still build a table, so an
    /// equal number alone is no reason to skip the work.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(LanBahasa))]
    [InlineData(1, typeof(LanEnglish))]
    [InlineData(2, typeof(LanEnglish))]
    [InlineData(-1, typeof(LanEnglish))]
    public void ZeroSelectsIndonesianAndAnythingElseEnglish(int xSetting, Type xTable)
    {
        var (_, manager) = TextManagerHost.Start();
        manager.SetLanguage(xSetting);
        Assert.IsType(xTable, manager.language);
        Assert.Equal(xSetting, manager.nowLanguage);
    }

    [Fact]
    public void RebuildsTheTableOnlyWhenTheSettingChanges()
    {
        var (_, manager) = TextManagerHost.Start();

        manager.SetLanguage(0);
        var bahasa = manager.language;
        manager.SetLanguage(0);
        Assert.Same(bahasa, manager.language);

        manager.SetLanguage(1);
        var english = manager.language;
        Assert.IsType<LanEnglish>(english);
        manager.SetLanguage(1);
        Assert.Same(english, manager.language);

        // Going back to 0 gives a new object, so the earlier Indonesian table is not kept for
        // reuse.
        manager.SetLanguage(0);
        Assert.IsType<LanBahasa>(manager.language);
        Assert.NotSame(bahasa, manager.language);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsItsTable()
    {
        var (host, first) = TextManagerHost.Start();
        first.SetLanguage(1);
        var table = first.language;

        var second = host.Root.Add("TextManager2").AddComponent(new TextManager());
        // The duplicate removes itself during this step; its node stays in the scene without the
        // component.
        host.Step();

        Assert.Same(first, TextManager.instance);
        Assert.Same(table, first.language);
        Assert.Null(host.Find("TextManager2").GetComponent<TextManager>());
        Assert.False(second.IsActiveAndEnabled);
    }
}
