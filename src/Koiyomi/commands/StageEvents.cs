using System.Globalization;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>What a stage controller did: raised on the story's event stream (<see cref="StoryEvents"/>).</summary>
public abstract record StageEvent : StoryEvent
{
    protected static string Whole(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    protected static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>A background object got its picture; the file is none when the picture is missing.</summary>
public sealed record BackgroundShown(string Name, string? File) : StageEvent
{
    public override string Word => "bg";
    public override IEnumerable<string> Fields => [Name, File ?? "none"];
}

/// <summary>The still frame got its picture; the file is none when the picture is missing.</summary>
public sealed record StillShown(string? File) : StageEvent
{
    public override string Word => "still";
    public override IEnumerable<string> Fields => [File ?? "none"];
}

public sealed record StillHidden : StageEvent
{
    public override string Word => "still-off";
}

/// <summary>A figure stands on the stage: its face is none when it shows no face; its place on the character layer.</summary>
public sealed record FigureShown(string Name, string File, string? Face, Vector2 Place, float Depth) : StageEvent
{
    public override string Word => "chara";
    public override IEnumerable<string> Fields => [Name, File, Face ?? "none", Whole(Place.X), Whole(Place.Y), Whole(Depth)];
}

public sealed record MusicStarted(string Name) : StageEvent
{
    public override string Word => "bgm";
    public override IEnumerable<string> Fields => [Name];
}

public sealed record MusicStopped : StageEvent
{
    public override string Word => "bgm-stop";
}

/// <summary>A voice was asked for; found is false when there is no such voice.</summary>
public sealed record VoicePlayed(string Name, bool Found) : StageEvent
{
    public override string Word => "voice";
    public override IEnumerable<string> Fields => [Name, Found ? "played" : "missing"];
}

public sealed record FadedIn : StageEvent
{
    public override string Word => "fade-in";
}

/// <summary>The fade cover comes over the stage in this colour (its opacity is the fade's).</summary>
public sealed record FadedOut(Color Colour) : StageEvent
{
    public override string Word => "fade-out";
    public override IEnumerable<string> Fields => [Whole(Colour.R), Whole(Colour.G), Whole(Colour.B)];
}

/// <summary>The message window was hidden ("hidden") or brought in by a fade ("alpha") or a slide ("slide").</summary>
public sealed record WindowChanged(string How) : StageEvent
{
    public override string Word => "window";
    public override IEnumerable<string> Fields => [How];
}

/// <summary>A shake of the target ("none" when nothing shakes) for so many seconds.</summary>
public sealed record Quaked(string Target, double Seconds) : StageEvent
{
    public override string Word => "quake";
    public override IEnumerable<string> Fields => [Target, Number(Seconds)];
}
