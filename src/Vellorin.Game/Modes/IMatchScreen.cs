using System.Collections;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>The announcements, hero deaths, music and end banner of a solo match screen.</summary>
public interface IMatchScreen
{
    IEnumerator AnnounceHeroes(HeroData allyHero, string allyUsername, HeroData enemyHero, string enemyUsername);

    IEnumerator AnnounceCombat();

    IEnumerator PlayHeroDeath(Factions faction);

    void PlayGameMusic();

    void StopGameMusic();

    void PlayVictoryMusic();

    void PlayDefeatMusic();

    /// <summary>The result; a surrender reads "You surrendered." instead of the hero's fall.</summary>
    void ShowEndOfGameBanner(bool victory, bool surrendered = false);

    /// <summary>The opponent is planning its turn off the frame thread; the screen says so until it is done.</summary>
    void ShowOpponentThinking(bool thinking);
}
