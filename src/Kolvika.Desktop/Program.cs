/*
 * Passes the arguments and console writers to DesktopProgram.Run, whose result becomes the
 * process's exit code.
 */
namespace Kolvika.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopProgram.Run(args, Console.Out, Console.Error);
}
