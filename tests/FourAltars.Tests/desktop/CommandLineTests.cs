/*
 * Starts the desktop program as a separate process and judges it by exit code and standard error:
 * 2 with the usage text for arguments it cannot accept, 1 with a message naming DISPLAY when a
 * window verb has no display. Only the size theory stays in process, calling the flag parser
 * directly. The tests share no state, so their order does not matter.
 */
namespace FourAltars.Tests.Desktop;

/// <summary>The command line as a user meets it: bad input is a message and an exit code, never a crash.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(2, "frobnicate")]
    [InlineData(2, "gallery", "--frames")]
    [InlineData(2, "gallery", "--frames", "0")]
    [InlineData(2, "gallery", "--frames", "ten")]
    [InlineData(2, "gallery", "--windowed", "1280")]
    [InlineData(2, "gallery", "--windowed", "10x10")]
    [InlineData(2, "gallery", "--screenshot")]
    [InlineData(2, "gallery", "--bogus")]
    [InlineData(2, "gallery", "extra")]
    [InlineData(2, "render-icons")]
    public void BadVerbsAndFlagsPrintUsageAndExit2(int code, params string[] args)
    {
        var r = DesktopProcess.Run(null, 60, args);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains("usage: FourAltars.Desktop", r.Stderr);
        // .NET starts each stack trace frame with this text, so finding it would mean an unhandled
        // exception or a printed trace.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData("gallery", "--frames", "3")]
    [InlineData("render-icons", "icons")]
    [InlineData("battle", "--mute", "--all-ai", "--frames", "3")]
    public void WithoutADisplayAWindowVerbSaysSoAndExits1(params string[] args)
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var r = DesktopProcess.Run(null, 60, args);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot open a window", r.Stderr);
        Assert.Contains("DISPLAY", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("64x16384", 64, 16384)]
    public void WindowSizesParse(string text, int w, int h)
    {
        Assert.True(FourAltars.Desktop.Verbs.WindowFlags.TryParseSize(text, out int pw, out int ph));
        Assert.Equal((w, h), (pw, ph));
    }
}
