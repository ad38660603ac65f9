namespace Kolvika.Cards;

/// <summary>
/// The program's name and the one address of its page: the rating prompt, every shared link and every
/// card and report point there, on the desktop and on the games server alike.
/// </summary>
public static class ProgramPage
{
    public const string Name = "Kolvika";
    public const string Address = "https://kolvika.app";
}
