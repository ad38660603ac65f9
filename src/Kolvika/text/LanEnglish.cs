/*
 * Serves as the text table for each language setting other than 0; TextFormat keeps the decimal
 * point for it.
 */
namespace Kolvika;

public sealed class LanEnglish : GameLanguage
{
}
