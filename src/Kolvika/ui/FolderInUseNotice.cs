using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// What a second start on a data folder shows instead of the app: that the folder is in use.
/// It touches nothing in the folder; its button, Enter or the back key close it.
/// </summary>
public sealed class FolderInUseNotice : Behaviour
{
    /// <summary>Whether the user has closed the notice.</summary>
    public bool closed;

    public void BtOkAction() => closed = true;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) closed = true;
    }
}
