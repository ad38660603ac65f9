/*
 * Both methods have empty bodies, so calling them changes nothing.
 */
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The running test.</summary>
public sealed class PageGame : Behaviour
{
    public void GameInit() { }

    public void BtBackAction() { }
}
