/*
 * Selects the figure that FigureBuilder.Build assembles and names its root.
 */
namespace Vellorin.EngineSample;

public enum FigureKind { Knight, Archer, Mage, Golem, Hero }
