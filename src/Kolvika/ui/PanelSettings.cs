using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Language, wrong-answer signal and tutorial; saved and confirmed only when the panel has closed with a change.</summary>
public sealed class PanelSettings : PopupPanel
{
    public Label txLanguage = null!;
    public Button btWrongNotification = null!;
    public Label txWrongNotification = null!;
    public Button btTutorial = null!;
    public Label txTutorial = null!;
    public Button btFacebook = null!;
    public Label txFacebook = null!;
    public Button btGooglePlay = null!;
    public Label txGooglePlay = null!;
    public Label txGooglePlayCaption = null!;
    public Label txGooglePlayStatus = null!;
    float gamesCaptionY = float.NaN;

    int settingsLanguage;
    int settingsWrongNotification;
    int settingsTutorial;

    static GameControl Gc => GameControl.instance!;
    static GameLanguage Text => TextManager.instance!.language!;

    // The services may change what the panel shows while it is up: a sign-in of the start, a cloud record.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (GoogleGameManager.instance is { } games)
        {
            games.SignInChanged += SetGooglePlay;
            games.WaitingChanged += SetGooglePlayStatus;
        }
        if (FacebookGameManager.instance is { } social) social.LoginChanged += SetFacebook;
        if (GPSavedGame.instance is { } cloud) cloud.RecordAdopted += RecordAdopted;
        // Back from a sign-in that stood in its place: the connections as they are now.
        if (TextManager.instance?.language != null && AssetManager.instance != null)
        {
            SetFacebook();
            SetGooglePlay();
        }
    }

    protected override void OnPanelDisable()
    {
        if (GoogleGameManager.instance is { } games)
        {
            games.SignInChanged -= SetGooglePlay;
            games.WaitingChanged -= SetGooglePlayStatus;
        }
        if (FacebookGameManager.instance is { } social) social.LoginChanged -= SetFacebook;
        if (GPSavedGame.instance is { } cloud) cloud.RecordAdopted -= RecordAdopted;
    }

    /// <summary>
    /// A cloud record replaced the one the panel opened on: its settings become the ones to compare
    /// with, and a setting the user had changed in this visit keeps the user's choice.
    /// </summary>
    void RecordAdopted(PlayerData xReplaced)
    {
        var gc = Gc;
        int adoptedLanguage = gc.SettingsLanguage, adoptedWrong = gc.SettingsWrongNotification, adoptedTutorial = gc.SettingsTutorial;
        // The slots of SettingsLanguage, SettingsWrongNotification and SettingsTutorial in the record replaced.
        int userLanguage = xReplaced.optionInt[2], userWrong = xReplaced.optionInt[3], userTutorial = xReplaced.optionInt[4];
        if (userLanguage != settingsLanguage) gc.SettingsLanguage = userLanguage;
        if (userWrong != settingsWrongNotification) gc.SettingsWrongNotification = userWrong;
        if (userTutorial != settingsTutorial) gc.SettingsTutorial = userTutorial;
        settingsLanguage = adoptedLanguage;
        settingsWrongNotification = adoptedWrong;
        settingsTutorial = adoptedTutorial;
        SetLanguage();
        SetWrongNotification();
        SetTutorial();
        SetFacebook();
        SetGooglePlay();
    }

    public override void Show()
    {
        // Reopened before it had gone: the last visit's changes are saved and confirmed first.
        if (IsClosing) ClosePanel();
        base.Show();
        settingsLanguage = Gc.SettingsLanguage;
        settingsWrongNotification = Gc.SettingsWrongNotification;
        settingsTutorial = Gc.SettingsTutorial;
        SetLanguage();
        SetWrongNotification();
        SetTutorial();
        SetFacebook();
        SetGooglePlay();
    }

    public void SetLanguage() =>
        txLanguage.Text = Gc.SettingsLanguage == 0 ? Text.settingBahasa : Text.settingEnglish;

    public void BtLanguageAction()
    {
        Gc.SettingsLanguage = Gc.SettingsLanguage == 0 ? 1 : 0;
        SetLanguage();
    }

    public void SetWrongNotification()
    {
        var image = btWrongNotification.Node.GetComponent<Image>()!;
        switch (Gc.SettingsWrongNotification)
        {
            case 0:
                txWrongNotification.Text = Text.settingWrongNotificationOff;
                UiKit.SetSprite(image, AssetManager.instance!.btnSquareRed, txWrongNotification);
                break;
            case 1:
                txWrongNotification.Text = Text.settingSound;
                UiKit.SetSprite(image, AssetManager.instance!.btnSquareGreen, txWrongNotification);
                break;
            default:
                txWrongNotification.Text = Text.settingVibrate;
                UiKit.SetSprite(image, AssetManager.instance!.btnSquareGreen, txWrongNotification);
                break;
        }
    }

    public void BtWrongNotificationAction()
    {
        Gc.SettingsWrongNotification = Gc.SettingsWrongNotification switch { 0 => 1, 1 => 2, _ => 0 };
        SetWrongNotification();
    }

    public void SetTutorial()
    {
        var image = btTutorial.Node.GetComponent<Image>()!;
        if (Gc.SettingsTutorial == 0)
        {
            txTutorial.Text = Text.settingTutorialOn;
            UiKit.SetSprite(image, AssetManager.instance!.btnSquareGreen, txTutorial);
        }
        else
        {
            txTutorial.Text = Text.settingTutorialOff;
            UiKit.SetSprite(image, AssetManager.instance!.btnSquareRed, txTutorial);
        }
    }

    public void BtTutorialAction()
    {
        Gc.SettingsTutorial = Gc.SettingsTutorial == 0 ? 1 : 0;
        SetTutorial();
    }

    static bool FacebookLoggedIn => FacebookGameManager.instance?.IsLoggedIn ?? false;

    public void SetFacebook()
    {
        if (FacebookLoggedIn) SetFacebookLogin();
        else SetFacebookLogout();
    }

    public void SetFacebookLogin()
    {
        txFacebook.Text = Text.settingFacebookConnected;
        UiKit.SetSprite(btFacebook.Node.GetComponent<Image>()!, AssetManager.instance!.btnSquareGreen, txFacebook);
    }

    public void SetFacebookLogout()
    {
        txFacebook.Text = Text.settingFacebookDisconnected;
        UiKit.SetSprite(btFacebook.Node.GetComponent<Image>()!, AssetManager.instance!.btnSquareRed, txFacebook);
    }

    public void BtFacebookAction()
    {
        var fb = FacebookGameManager.instance;
        if (fb == null) return;
        if (fb.IsLoggedIn)
        {
            fb.CallFBLogout();
            Gc.WantLoginFacebook = false;
            Gc.SaveData();
            SetFacebookLogout();
        }
        else fb.CallFBLogin(BtFacebookLoginCallBack);
    }

    /// <summary>Runs only after a successful login.</summary>
    public void BtFacebookLoginCallBack()
    {
        if (FacebookLoggedIn)
        {
            SetFacebookLogin();
            Gc.WantLoginFacebook = true;
            Gc.SaveData();
        }
        else SetFacebookLogout();
    }

    public void SetGooglePlay()
    {
        if (GoogleGameManager.instance?.IsLoggedIn() == true) SetGooglePlayLogin();
        else SetGooglePlayLogout();
        SetGooglePlayStatus();
    }

    /// <summary>Says beneath the caption that the cloud copy is not being updated, or how many tests wait to be sent or copied.</summary>
    public void SetGooglePlayStatus()
    {
        var games = GoogleGameManager.instance;
        string status = "";
        if (games != null && (Gc.WantLoginGoogle || games.IsLoggedIn()))
        {
            int waiting = games.TestsWaiting();
            if (GPSavedGame.instance?.copyUnreadable == true) status = Text.settingGamesCopyStopped;
            else if (waiting > 0)
                status = string.Format(CultureInfo.InvariantCulture, waiting == 1 ? Text.settingGamesWaitingOne : Text.settingGamesWaitingMany, waiting);
        }
        txGooglePlayStatus.Text = status;
        txGooglePlayStatus.Node.SetActive(status.Length > 0);
        // The caption shares its row with the line: it moves up, and back once the line has gone.
        var caption = txGooglePlayCaption.Node;
        if (float.IsNaN(gamesCaptionY)) gamesCaptionY = caption.Y;
        caption.Y = status.Length > 0 ? gamesCaptionY + 10 : gamesCaptionY;
        caption.Size = caption.Size with { Y = status.Length > 0 ? 24 : 44 };
    }

    public void SetGooglePlayLogin()
    {
        txGooglePlay.Text = Text.settingGooglePlayConnected;
        UiKit.SetSprite(btGooglePlay.Node.GetComponent<Image>()!, AssetManager.instance!.btnSquareGreen, txGooglePlay);
    }

    public void SetGooglePlayLogout()
    {
        txGooglePlay.Text = Text.settingGooglePlayDisconnected;
        UiKit.SetSprite(btGooglePlay.Node.GetComponent<Image>()!, AssetManager.instance!.btnSquareRed, txGooglePlay);
    }

    public void BtGooglePlayAction()
    {
        var games = GoogleGameManager.instance;
        if (games == null) return;
        if (games.IsLoggedIn()) games.BtSignOutAction(BtGooglePlayLogoutCallBack);
        else games.BtSignInAction(BtGooglePlayLoginCallBack);
    }

    public void BtGooglePlayLoginCallBack(bool xReturn)
    {
        if (xReturn) SetGooglePlayLogin();
        else SetGooglePlayLogout();
    }

    public void BtGooglePlayLogoutCallBack() => SetGooglePlayLogout();

    public override void ClosePanel()
    {
        if (Gc.SettingsLanguage != settingsLanguage
            || Gc.SettingsWrongNotification != settingsWrongNotification
            || Gc.SettingsTutorial != settingsTutorial)
        {
            bool wasFailing = Gc.lastSaveFailed;
            Gc.SaveData();
            TextManager.instance!.SetLanguage();
            // A failed or recovered save has already put its message up, in the table of before the
            // change: it is told again from the table now live; "changes saved" would hide it.
            var language = TextManager.instance.language!;
            Gc.ShowPopupMessage(Gc.lastSaveFailed ? language.homeMessageSaveFailed
                : wasFailing ? language.homeMessageSavedAfterAll : language.settingMessage);
        }
        base.ClosePanel();
    }
}
