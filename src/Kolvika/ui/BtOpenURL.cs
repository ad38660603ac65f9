using Kolvika.Engine;

namespace Kolvika;

/// <summary>Opens the promotional web link and the Instagram account, one after the other.</summary>
public sealed class BtOpenURL : Behaviour
{
    public string webLink = "https://linktr.ee/kolvika";
    public string instagramAccount = "kolvika.app";

    public void OpenUrlAction()
    {
        Services.OpenUrl(webLink);
        Services.OpenUrl("instagram://user?username=" + instagramAccount);
    }
}
