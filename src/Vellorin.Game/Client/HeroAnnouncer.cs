/*
 * Fills in and plays the introduction of two opposing heroes. Init writes the names and flat
 * portrait colours, ShowPortraits asks for pictures that replace those colours as they arrive, and
 * Play is a coroutine that staggers three animations. Init belongs before ShowPortraits, because
 * it sets the same image colour that an arriving picture turns white. A widget or animation that
 * is not assigned is skipped.
 */
using System.Collections;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>The two heroes facing each other at the start of a match.</summary>
public sealed class HeroAnnouncer : Component
{
    public float WaitTimeBetweenAllyAndEnemy = 0.4f;
    public AnnounceGamePhaseAnim? AllyAnim;
    public AnnounceGamePhaseAnim? EnemyAnim;
    public AnnounceGamePhaseAnim? VSAnim;
    public Text? allyHeroName;
    public Text? allyNickname;
    public Image? allyPortrait;
    public Text? enemyHeroName;
    public Text? enemyNickname;
    public Image? enemyPortrait;

    protected override bool WantsUpdate => false;

    public void Init(string allyHeroNameText, string allyNicknameText, ColorRgba allySprite, string enemyHeroNameText, string enemyNicknameText, ColorRgba enemySprite)
    {
        if (allyHeroName is not null) allyHeroName.Value = allyHeroNameText;
        if (allyNickname is not null) allyNickname.Value = allyNicknameText;
        if (allyPortrait is not null) allyPortrait.Color = allySprite;
        if (enemyHeroName is not null) enemyHeroName.Value = enemyHeroNameText;
        if (enemyNickname is not null) enemyNickname.Value = enemyNicknameText;
        if (enemyPortrait is not null) enemyPortrait.Color = enemySprite;
    }

    /// <summary>The heroes' rendered portraits over their colours, when the screen can draw them.</summary>
    public void ShowPortraits(string allyHeroId, string enemyHeroId)
    {
        var portraits = MatchServices.Of(this).Portraits;
        foreach (var (image, id) in new[] { (allyPortrait, allyHeroId), (enemyPortrait, enemyHeroId) })
        {
            if (image is null) continue;
            portraits.Request(id, 1, texture =>
            {
                // With no picture to draw, the colour set by Init stays.
                if (texture.IsNone) return;
                image.Texture = texture;
                image.Color = new ColorRgba(255, 255, 255);
            });
        }
    }

    public IEnumerator Play()
    {
        // Started as a routine of its own, so the wait below counts from the start of the ally's
        // animation, not from its end.
        if (AllyAnim is not null) StartRoutine(AllyAnim.Play());
        yield return Wait.Seconds(WaitTimeBetweenAllyAndEnemy);
        if (VSAnim is not null) StartRoutine(VSAnim.Play());
        // Only the enemy's animation is waited for: Play finishes with it even if the other two
        // still run, and without it finishes right after starting VSAnim.
        if (EnemyAnim is not null) yield return EnemyAnim.PlayFromRight();
    }
}
