/*
 * Fills one row of the table with texts that come ready formatted, and derives its place and
 * background from its order number.
 */
using Kolvika.Engine;

namespace Kolvika;

/// <summary>One row of the result table: a slice's number, its time span and its counts.</summary>
public sealed class ResultRow : Behaviour
{
    public Node rowRect = null!;
    public Image image = null!;
    public Label txNo = null!;
    public Label txTimeStart = null!;
    public Label txTimeEnd = null!;
    public Label txTotal = null!;
    public Label txTrue = null!;
    public Label txFalse = null!;

    public void Show(int xorder, string xNo, string xTimeStart, string xTimeEnd, string xTotal, string xTrue, string xFalse)
    {
        txNo.Text = xNo;
        txTimeStart.Text = xTimeStart;
        txTimeEnd.Text = xTimeEnd;
        txTotal.Text = xTotal;
        txTrue.Text = xTrue;
        txFalse.Text = xFalse;
        // Rows stand 25 units apart, going down: order 0 lies at 0, order 3 at -75.
        rowRect.Y = -25f * xorder;
        var assets = AssetManager.instance;
        bool odd = xorder % 2 == 1;
        // The asset manager's colours go first; those of UiKit serve when there is no manager.
        image.Color = odd ? assets?.rowOdd ?? UiKit.rowOdd : assets?.rowEven ?? UiKit.rowEven;
    }
}
