using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// One step of the opaque pass as the frame's thread replays it: a batch made ahead (of a surface's
/// program, or of silhouettes), or a renderer drawn on its own.
/// </summary>
internal readonly record struct PassOp(PassOpKind Kind, MeshBatch? Batch, SurfaceFeatures Features, MeshRenderer? Renderer);
