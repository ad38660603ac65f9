/*
 * Serves as the Indonesian text table: language setting 0 builds it, and TextFormat writes the
 * decimal comma for this type alone.
 */
namespace Kolvika;

public sealed class LanBahasa : GameLanguage
{
}
