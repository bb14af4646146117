/*
 * Fixes the numbers that content tables store and the loaders cast straight to these types, so
 * renumbering changes what existing rows mean.
 */
namespace Koiyomi;

/// <summary>The shared enumerations of the game.</summary>
public static class Enums
{
    public enum Scenes { None = -1, LogoScene = 0, TopScene = 1, MyPageScene = 2, CharacterScene = 3, CollectionScene = 4, StoryScene = 5, SupportScene = 6, TalkScene = 7 }
    public enum Menu { None = -1, MyPage = 0, Character = 1, Collection = 2, Config = 3, Support = 4 }
    public enum Character { None = -1, Zenji = 0, Kouki = 1, Rensuke = 2, Yuzu = 3 }
    /// <summary>
    /// Must run from 1 without gaps: the background array is sized by member count and indexed by
    /// value minus one, so Vampire (10) uses slot 9.
    /// </summary>
    public enum BG_Avater { Army = 1, ClassRoom = 2, Dot = 3, Room = 4, LiveStage = 5, NightView = 6, Paint = 7, Rain = 8, Stripe = 9, Vampire = 10 }
    /// <summary>
    /// Scenario file names embed this number: Phantom gives NOVEL01.
    /// </summary>
    public enum Event { None = -1, Normal = 0, Phantom = 1, Works = 2, Switch = 3, Animal = 4, Vampire = 5 }
    public enum Status { Lock = 0, New = 1, Open = 2 }
    public enum Ending { Premium = 1300, Sweet = 700 }
}
