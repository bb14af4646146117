namespace Koiyomi.Engine;

/// <summary>Catches touches over its rectangle and draws nothing: an invisible wall or hit area.</summary>
public class Blocker : Graphic
{
}
