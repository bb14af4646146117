namespace Koiyomi.Engine.Tests.Text;

/// <summary>Every character 10 units wide, lines 10 units high: widths in the cases read as character counts.</summary>
internal sealed class FixedMetrics : IGlyphMetrics
{
    public float Ascent => 8;
    public float Descent => 2;
    public float LineGap => 0;
    public float Advance(int codepoint) => 10;
}
