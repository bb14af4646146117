namespace Koiyomi.Testing;

/// <summary>
/// The tests that open a window or the audio device (the native library has one of each per process), or set the
/// display's environment: one at a time among themselves, beside the other tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowTests
{
    public const string Name = "window";
}

/// <summary>
/// The tests that read or set what every host of the process shares (the decoded-picture cache's contents, the font
/// setting): one at a time, after all the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
