using System.Diagnostics;
using Koiyomi.Engine;

namespace Koiyomi.Testing;

/// <summary>
/// What a test needs of the machine beyond .NET: a display, a sound server, a program from an OS package.
/// Call at the top of a [SkippableFact] or [SkippableTheory]: without the thing the test is reported skipped with the
/// reason. Where everything is installed and started (CI sets KOIYOMI_REQUIRE_ALL=1) a missing thing fails the test
/// instead, so that nothing goes untested unnoticed.
/// </summary>
public static class Needs
{
    public const string RequireAllSwitch = "KOIYOMI_REQUIRE_ALL";

    public static bool RequireAll => Environment.GetEnvironmentVariable(RequireAllSwitch) == "1";

    /// <summary>An X display (or any display on other systems) that a window can open on.</summary>
    public static void Display()
    {
        if (DisplayProbe.WhyNoDisplay() is { } why) Missing($"no display: {why}");
    }

    /// <summary>A program on PATH, from the named Debian package that test.sh installs.</summary>
    public static void Program(string name, string package)
    {
        if (!OnPath(name)) Missing($"{name} is not installed (Debian package {package}; test.sh installs it)");
    }

    /// <summary>A PulseAudio server that answers (test.sh starts one with a null sink).</summary>
    public static void SoundServer()
    {
        Program("pactl", "pulseaudio-utils");
        if (!Succeeds("pactl", "info")) Missing("no sound server answers (pactl info fails; test.sh starts one)");
    }

    /// <summary>Anything else a test finds missing, with the reason.</summary>
    public static void That(bool present, string reason)
    {
        if (!present) Missing(reason);
    }

    private static void Missing(string reason)
    {
        if (RequireAll) throw new Xunit.Sdk.XunitException($"{reason}; {RequireAllSwitch}=1 asks for every test to run");
        throw new SkipException(reason);
    }

    public static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, exe)));

    private static bool Succeeds(string exe, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
