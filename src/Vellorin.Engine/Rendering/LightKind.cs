/*
 * Distinguishes two light types, by direction or as ambient.
 */
namespace Vellorin.Engine.Rendering;

public enum LightKind { Directional, Ambient }
