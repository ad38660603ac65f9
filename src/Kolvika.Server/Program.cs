/*
 * Builds and runs the server until shutdown, turning the listed exceptions into a message on
 * standard error and exit code 1.
 */
using Kolvika.Server;

// Declared outside the try, so the buffered log is flushed on either return.
using var output = BufferedStandardOutput.Install();
try
{
    var app = ServerHost.Build(args);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is OptionsException or SchemaTooNewException or System.Data.Common.DbException or DatabaseOutOfReachException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("kolvika-server: " + e.Message);
    return 1;
}

/// <summary>The entry point, named for the in-process tests.</summary>
public partial class Program;
