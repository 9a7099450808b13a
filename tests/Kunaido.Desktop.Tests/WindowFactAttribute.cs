namespace Kunaido.Desktop.Tests;

/// <summary>A test that needs a display: the one in DISPLAY, or a virtual one of the test's own. Skipped when neither is there.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool linuxOnly = false)
    {
        if (linuxOnly && !OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (!GameProcess.CanShowWindows) Skip = "no DISPLAY and no Xvfb on this machine";
    }
}
