/*
 * Puts one component per hero-power animation on the holder, grouped by hero, so that an action
 * can be matched to the component whose CanPlayAnim accepts it.
 */
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Powers;

/// <summary>Adds the animation of every hero-power action to the holder of a board's animations.</summary>
public static class HeroPowerAnimations
{
    /// <summary>
    /// A new HeroPowerAnimBase subclass needs its own line here, as nothing is discovered by
    /// reflection. Call this once per holder: it does not look for components that are already
    /// there.
    /// </summary>
    public static void AddAll(SceneObject holder)
    {
        holder.AddComponent<BrasseurElixirDeVieHeroPowerAnim>();
        holder.AddComponent<BrasseurOpenBarHeroPowerAnim>();
        holder.AddComponent<BrasseurPotionMagiqueHeroPowerAnim>();
        holder.AddComponent<BrasseurRemontantHeroPowerAnim>();
        holder.AddComponent<CorypheeChoraleHeroPowerAnim>();
        holder.AddComponent<CorypheeEchoesHeroPowerAnim>();
        holder.AddComponent<CorypheeEncouragementsHeroPowerAnim>();
        holder.AddComponent<CorypheeTranspositionHeroPowerAnim>();
        holder.AddComponent<CroiseFlammesAppelDAirHeroPowerAnim>();
        holder.AddComponent<CroiseFlammesKamikazeHeroPowerAnim>();
        holder.AddComponent<CroiseFlammesMurDeFlammesHeroPowerAnim>();
        holder.AddComponent<CroiseFlammesRotissageHeroPowerAnim>();
        holder.AddComponent<GolemPacifisteColereHeroPowerAnim>();
        holder.AddComponent<GolemPacifisteDeracinementHeroPowerAnim>();
        holder.AddComponent<GolemPacifisteEncasHeroPowerAnim>();
        holder.AddComponent<GolemPacifisteMeditationHeroPowerAnim>();
        holder.AddComponent<GrosseFrappeLoiDuPlusFortHeroPowerAnim>();
        holder.AddComponent<GrosseFrappeMentalDAcierHeroPowerAnim>();
        holder.AddComponent<GrosseFrappeMentalDeFerHeroPowerAnim>();
        holder.AddComponent<GrosseFrappeTricherieHeroPowerAnim>();
    }
}
