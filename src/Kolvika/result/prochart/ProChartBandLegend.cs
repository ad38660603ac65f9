using Kolvika.Engine;

namespace Kolvika;

/// <summary>Names the five norm bands under the bars, in the language of the moment it shows.</summary>
public sealed class ProChartBandLegend : Behaviour
{
    public Label txVeryLow = null!;
    public Label txLow = null!;
    public Label txMedium = null!;
    public Label txHigh = null!;
    public Label txVeryHigh = null!;

    protected override void OnEnable() => SetTexts();

    public void SetTexts()
    {
        var lan = TextManager.instance?.language;
        if (lan == null) return;
        txVeryLow.Text = lan.proChartBandVeryLow;
        txLow.Text = lan.proChartBandLow;
        txMedium.Text = lan.proChartBandMedium;
        txHigh.Text = lan.proChartBandHigh;
        txVeryHigh.Text = lan.proChartBandVeryHigh;
    }
}
