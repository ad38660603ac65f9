/*
 * Builds small scenes, draws them in a real window and judges the result by its pixels. The tests
 * place nodes in canvas units counted up from the lower left; Render steps the scene three times,
 * captures the last frame and hands back a decoded image that the caller must unload. Pixel turns
 * canvas points into image rows, and AssertColour and DarkPixels build on it to check single
 * points and the ink in and around a label. One test instead starts the program as a process of
 * its own and examines the screenshot it writes.
 */
using System.Diagnostics;
using System.Numerics;
using Kolvika.Engine;
using Raylib_cs;
using EngineColor = Kolvika.Engine.Color;
using EngineImage = Kolvika.Engine.Image;

namespace Kolvika.Desktop.Tests;

/// <summary>Draws into a real window under a (virtual) display and looks at the pixels.</summary>
public sealed class WindowTests
{
    static readonly EngineColor Background = EngineColor.FromHex("#F4F6FB");
    static readonly EngineColor Red = EngineColor.FromHex("#E5484D");
    static readonly EngineColor Green = EngineColor.FromHex("#22A866");
    static readonly EngineColor Blue = EngineColor.FromHex("#2F5BEA");
    static readonly EngineColor Yellow = EngineColor.FromHex("#FFE08A");

    [WindowFact]
    public void TestSceneIsDrawnWhereItsShapesAre()
    {
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        var root = scene.Root;
        Box(root, "Rect", new Vector2(40, 600), new Vector2(120, 80), Red);

        var pie = Box(root, "Pie", new Vector2(270, 580), new Vector2(120, 120), Green);
        var pieImage = pie.GetComponent<EngineImage>()!;
        pieImage.Sprite = new Sprite("circle", SpriteShape.Circle, 120, 120);
        pieImage.FillMethod = FillMethod.Radial360;
        pieImage.FillOrigin = FillOrigin.Top;
        // A quarter of the full turn is 90 degrees, starting at the top, so just one quadrant of
        // the circle may be green.
        pieImage.FillAmount = 0.25f;

        var text = root.Add("Text");
        text.Anchor = text.Pivot = Vector2.Zero;
        text.AnchoredPosition = new Vector2(40, 380);
        text.Size = new Vector2(400, 80);
        text.AddComponent(new Label { Text = "Kolvika 1234", FontSize = 40, Bold = true });

        var rotated = Box(root, "Rotated", new Vector2(140, 180), new Vector2(200, 40), Blue);
        rotated.Rotation = 45;

        var clip = Box(root, "Clip", new Vector2(40, 40), new Vector2(100, 100), Background);
        clip.ClipsChildren = true;
        // The child spans x 40 to 440 and y 65 to 115 on the canvas, while its parent ends at x
        // 140; what lies to the right of that must be cut off.
        Box(clip, "Wide", new Vector2(0, 25), new Vector2(400, 50), Yellow);

        // Two blue buttons: Tab gives the first the focus ring; the second was pressed a frame ago and flashes darker.
        root.AddComponent(new FocusScope());
        var focused = Box(root, "Focused", new Vector2(300, 20), new Vector2(60, 40), Blue).AddComponent(new Button());
        var pressed = Box(root, "Pressed", new Vector2(380, 20), new Vector2(60, 40), Blue).AddComponent(new Button());
        scene.Input.QueueKey(new KeyPress(Key.Tab));

        var shot = Render(scene, frame =>
        {
            // Render calls this after the scene's step and before the draw, so the press in frame
            // 1 is one step of 1/60 second old when frame 2 is captured.
            if (frame == 1) pressed.Press();
        });
        try
        {
            // Canvas and window are both 480 x 800 here: pixel (x, 800 - y).
            AssertColour(shot, 100, 640, Red);
            AssertColour(shot, 200, 640, Background);

            // A quarter of the circle, clockwise from twelve o'clock: the upper right quadrant only.
            AssertColour(shot, 330 + 30, 640 + 30, Green);
            AssertColour(shot, 330 - 30, 640 + 30, Background);
            AssertColour(shot, 330 + 30, 640 - 30, Background);
            AssertColour(shot, 330 - 30, 640 - 30, Background);
            // This point lies inside the 120-unit box but about 78 units from the centre, beyond
            // the circle's radius of 60: a square quadrant would fail here.
            AssertColour(shot, 330 + 55, 640 + 55, Background);

            // Rotated by 45 degrees: along the diagonal it is blue, along the unrotated long axis it is not.
            AssertColour(shot, 240 + 60, 200 + 60, Blue);
            AssertColour(shot, 240, 200, Blue);
            // At 80 units from the centre an unrotated box, 100 long to each side, would still be
            // blue. Turned by 45 degrees its axis passes about 57 units away, more than its half
            // height of 20.
            AssertColour(shot, 240 + 80, 200, Background);
            AssertColour(shot, 240 - 80, 200, Background);

            // Clipped: the wide child shows inside its parent and not beyond it.
            AssertColour(shot, 90, 90, Yellow);
            // The point is within the child's own bounds, so only the clipping can leave
            // background here.
            AssertColour(shot, 200, 90, Background);

            Assert.Same(focused, scene.FocusedButton);
            AssertColour(shot, 330, 40, Blue);
            AssertColour(shot, 330, 20 - 4.5f, Blue);
            // The button's lower edge is at y 20. Background at 18.5 and blue at 15.5 show that
            // the focus ring stands off from the button with a gap between them.
            AssertColour(shot, 330, 20 - 1.5f, Background);
            // The same offset under the second button stays empty: a press alone draws no ring.
            AssertColour(shot, 410, 20 - 4.5f, Background);
            var flashed = Pixel(shot, 410, 40);
            // Blue's B is 234, so the flash must bring it below 214, well past the tolerance of 6
            // that AssertColour grants.
            Assert.True(flashed.B < Blue.B - 20 && flashed.R <= Blue.R, $"the pressed button is not darker: {flashed}");

            // The scan covers x 20 to 460 and y 300 to 520, and the red, green and blue boxes
            // count as dark too. They must stay out of it: the rotated box reaches up to about y
            // 285, the pie starts at 580.
            var (inside, outside) = DarkPixels(shot, new RectF(40, 380, 400, 80));
            Assert.True(inside > 200, $"only {inside} dark pixels inside the label");
            Assert.Equal(0, outside);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [WindowFact]
    public void BuiltInFontStillDrawsText()
    {
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        var text = scene.Root.Add("Text");
        text.Anchor = text.Pivot = Vector2.Zero;
        text.AnchoredPosition = new Vector2(40, 380);
        text.Size = new Vector2(400, 80);
        text.AddComponent(new Label { Text = "Kolvika\n1234", FontSize = 30 });

        // With the system fonts off the label must still leave ink, and both of its lines must fit
        // the 80-unit box, since a dark pixel outside it fails the test.
        var shot = Render(scene, systemFonts: false);
        try
        {
            var (inside, outside) = DarkPixels(shot, new RectF(40, 380, 400, 80));
            Assert.True(inside > 100, $"only {inside} dark pixels inside the label");
            Assert.Equal(0, outside);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [WindowFact]
    public void A_value_too_long_for_its_cell_is_drawn_smaller_inside_it()
    {
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        // Two cells side by side, as the bars' counts stand 30 units apart.
        Label Cell(string xName, float xX, bool xShrink)
        {
            var n = scene.Root.Add(xName);
            n.Anchor = n.Pivot = Vector2.Zero;
            n.AnchoredPosition = new Vector2(xX, 380);
            n.Size = new Vector2(60, 30);
            // Both cells get the same text, size and weight; ShrinkToFit alone differs, so a
            // difference in overflow comes from it.
            return n.AddComponent(new Label { Text = "1234567", FontSize = 30, Bold = true, ShrinkToFit = xShrink });
        }
        Cell("Shrinks", 100, true);
        Cell("Overflows", 300, false);

        var shot = Render(scene);
        try
        {
            // The scan reaches 20 units to each side, x 80 to 180 here and 280 to 380 for the
            // other cell, so neither takes in the other's box.
            var (inside, outside) = DarkPixels(shot, new RectF(100, 380, 60, 30));
            Assert.True(inside > 40, $"only {inside} dark pixels inside the shrunk value");
            Assert.Equal(0, outside);
            // The same text at its full size runs out of its cell: what the shrinking prevents.
            var full = DarkPixels(shot, new RectF(300, 380, 60, 30));
            Assert.True(full.Outside > 0, $"the unshrunk value stays inside its cell: {full}");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [WindowFact]
    public void ScreenshotOptionWritesThePngAndPrintsNothing()
    {
        // A fresh name per run keeps runs apart, and the recursive delete at the end removes
        // nothing but this test's own output.
        string folder = Path.Combine(Path.GetTempPath(), "kolvika-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string png = Path.Combine(folder, "shot.png");
            string dll = Path.Combine(AppContext.BaseDirectory, "Kolvika.Desktop.dll");
            var info = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = folder,
            };
            // The screenshot path is relative on purpose: the picture must land in the working
            // directory set above, where the absolute path in png looks for it.
            foreach (var a in new[] { dll, "--data-dir", Path.Combine(folder, "data"), "--screenshot", "shot.png" }) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            // Both streams are read while the program runs. If they were read one after the other
            // or only after the exit, a full pipe could block the program until the wait times
            // out.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(60_000), "the program did not exit");

            Assert.Equal("", stderr.Result);
            Assert.Equal("", stdout.Result);
            Assert.Equal(0, process.ExitCode);
            Assert.True(Directory.Exists(Path.Combine(folder, "data")));
            var image = Raylib.LoadImage(png);
            try
            {
                Assert.True(Raylib.IsImageValid(image));
                Assert.Equal((480, 800), (image.Width, image.Height));
                // These are raw image coordinates, the middle of the picture, and the match must
                // be exact, without the tolerance used for drawn shapes.
                Assert.Equal(Background, ToEngine(Raylib.GetImageColor(image, 240, 400)));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Takes the lower left corner, relative to the parent's, but pivots the node at its centre so
    /// that a rotation turns it in place. A corner of (40, 600) with size (120, 80) gives the
    /// position (100, 640).
    /// </summary>
    static Node Box(Node parent, string name, Vector2 lowerLeft, Vector2 size, EngineColor color)
    {
        var n = parent.Add(name);
        n.Anchor = Vector2.Zero;
        n.Pivot = new Vector2(0.5f, 0.5f);
        n.AnchoredPosition = lowerLeft + size / 2;
        n.Size = size;
        n.AddComponent(new EngineImage { Color = color });
        return n;
    }

    /// <summary>
    /// Names beyond the font's first letters: Hebrew comes from the face that has it (not as the
    /// question marks of a missing glyph), and a letter with a combining accent looks as its
    /// composed form does.
    /// </summary>
    [WindowFact]
    public void LettersTheMainFontLacksAreNotDrawnAsQuestionMarks()
    {
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        // The rows are compared in pairs, 0 with 1 and 2 with 3. In the second pair each name
        // writes one accent composed and the other apart, in opposite places, so both spellings
        // are tried on both letters.
        string[] texts = { "\u05E9\u05DC\u05D5\u05DD", "????", "Jose\u0301 \u00C5sa", "Jos\u00E9 A\u030Asa" };
        for (int i = 0; i < texts.Length; i++)
        {
            var text = scene.Root.Add("Text" + i);
            text.Anchor = text.Pivot = Vector2.Zero;
            text.AnchoredPosition = new Vector2(40, 660 - 160 * i);
            text.Size = new Vector2(400, 80);
            // Left alignment starts the texts at the same x, which the pixel by pixel comparison
            // in Differ relies on.
            text.AddComponent(new Label { Text = texts[i], FontSize = 40, Align = TextAlign.Left });
        }
        var shot = Render(scene);
        try
        {
            // Counts the positions in the 400 by 80 boxes of two rows where one is dark and the
            // other is not; rows stand 160 units apart.
            int Differ(int a, int b)
            {
                int n = 0;
                for (int y = 0; y < 80; y++)
                    for (int x = 0; x < 400; x++)
                        if (IsDark(Pixel(shot, 40 + x, 660 - 160 * a + y)) != IsDark(Pixel(shot, 40 + x, 660 - 160 * b + y))) n++;
                return n;
            }
            int Ink(int a) => DarkPixels(shot, new RectF(40, 660 - 160 * a, 400, 80)).Inside;
            Assert.True(Ink(0) > 200, $"the Hebrew name left only {Ink(0)} dark pixels");
            Assert.True(Differ(0, 1) > 200, "the Hebrew name is drawn as question marks");
            Assert.True(Differ(2, 3) < 40, $"the accents written apart look other than the composed letters ({Differ(2, 3)} pixels differ)");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>Opens a window, draws a few frames of the scene and returns the last one as a decoded PNG.</summary>
    static Raylib_cs.Image Render(Scene scene, Action<int>? afterFrame = null, bool systemFonts = true)
    {
        var window = DesktopWindow.Open("Kolvika test", out var error, DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, systemFonts);
        Assert.True(window != null, error);
        byte[]? png = null;
        using (window)
        {
            for (int i = 0; i < 3; i++)
            {
                // The order matters: the scene steps, the callback changes it, then it is drawn. A
                // change from the callback is therefore in the same frame's picture, but the scene
                // advances it only in the next.
                scene.Frame(1 / 60.0);
                afterFrame?.Invoke(i);
                png = window.Draw(scene, 0f, capture: i == 2);
            }
        }
        Assert.NotNull(png);
        // The image lives in native memory that the garbage collector does not free, hence the
        // UnloadImage in each caller's finally block.
        var image = Raylib.LoadImageFromMemory(".png", png);
        Assert.True(Raylib.IsImageValid(image));
        // Pixel subtracts from a fixed 800, so a picture of another size would make the later
        // checks read the wrong places.
        Assert.Equal((480, 800), (image.Width, image.Height));
        return image;
    }

    /// <summary>
    /// Canvas y grows upwards and image rows grow downwards: canvas (100, 640) is read at column
    /// 100, row 160.
    /// </summary>
    static EngineColor Pixel(Raylib_cs.Image image, float canvasX, float canvasY) =>
        ToEngine(Raylib.GetImageColor(image, (int)canvasX, (int)(800 - canvasY)));

    static EngineColor ToEngine(Raylib_cs.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Dark means a channel average below 128. Strong colours pass as well: the blue used here sums
    /// to 47 + 91 + 234 = 372, under the limit of 384.
    /// </summary>
    static bool IsDark(EngineColor c) => c.R + c.G + c.B < 3 * 128;

    /// <summary>Dark pixels inside a label's box, and in an 80-unit band around it where there must be none.</summary>
    static (int Inside, int Outside) DarkPixels(Raylib_cs.Image image, RectF box)
    {
        // The band is uneven: 80 units below the box, 60 above it and 20 to either side.
        int inside = 0, outside = 0;
        for (int y = (int)box.Y - 80; y <= box.YMax + 60; y++)
            for (int x = (int)box.X - 20; x <= box.XMax + 20; x++)
            {
                if (!IsDark(Pixel(image, x, y))) continue;
                if (box.Contains(new Vector2(x, y))) inside++;
                else outside++;
            }
        return (inside, outside);
    }

    static void AssertColour(Raylib_cs.Image image, float canvasX, float canvasY, EngineColor expected)
    {
        var got = Pixel(image, canvasX, canvasY);
        // Each colour channel may be off by up to 6; alpha is not compared.
        bool close = Math.Abs(got.R - expected.R) <= 6 && Math.Abs(got.G - expected.G) <= 6 && Math.Abs(got.B - expected.B) <= 6;
        Assert.True(close, $"at ({canvasX}, {canvasY}) expected {expected}, got {got}");
    }
}
