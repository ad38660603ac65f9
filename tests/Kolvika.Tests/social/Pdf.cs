/*
 * Hands PDF bytes to command-line tools through a temporary file and returns what they print; a
 * tool that cannot be found makes the process start throw.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kolvika.Tests;

/// <summary>Reads a PDF back with poppler's tools, as an ordinary viewer would.</summary>
static class Pdf
{
    /// <summary>
    /// The layout option keeps words in their places on the page, and the lone dash sends the text
    /// to standard output.
    /// </summary>
    public static string Text(byte[] xPdf) => Run("pdftotext", xPdf, "-layout", "{in}", "-");

    public static int PageCount(byte[] xPdf)
    {
        // A line such as "Pages: 3" gives 3; output without one gives 0.
        var m = Regex.Match(Run("pdfinfo", xPdf, "{in}"), @"^Pages:\s+(\d+)", RegexOptions.Multiline);
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Swaps {in} for the file's path. The random name keeps parallel runs apart, and a non-zero
    /// exit code fails the test.
    /// </summary>
    static string Run(string xTool, byte[] xPdf, params string[] xArgs)
    {
        string file = Path.Combine(Path.GetTempPath(), "kolvika-pdf-" + Guid.NewGuid().ToString("N") + ".pdf");
        File.WriteAllBytes(file, xPdf);
        try
        {
            var start = new ProcessStartInfo(xTool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in xArgs) start.ArgumentList.Add(a == "{in}" ? file : a);
            using var p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, xTool + " could not read the PDF");
            return output;
        }
        finally { File.Delete(file); }
    }
}
