/*
 * Lists the shading choices; Lit is zero and therefore the default.
 */
namespace PaintArena.Engine;

public enum ShadingMode { Lit, Unlit, Transparent }
