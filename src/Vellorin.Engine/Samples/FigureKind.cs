/*
 * Names five figure kinds by implicit values, Knight (0, the default) to Hero (4), so reordering
 * renumbers them.
 */
namespace Vellorin.Engine.Samples;

public enum FigureKind { Knight, Archer, Mage, Golem, Hero }
