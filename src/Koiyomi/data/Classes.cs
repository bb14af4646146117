namespace Koiyomi;

/// <summary>
/// Home of the plain data records. Each concern adds its records in its own file:
/// commands (parameter records), resources (figures), data (progress, stills, avatars).
/// </summary>
public static partial class Classes
{
}
