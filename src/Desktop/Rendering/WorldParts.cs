using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>One primitive of a posed model in the game's world space: the unit shape's transform and its colour.</summary>
internal readonly record struct WorldPart(PrimitiveKind Kind, Matrix4x4 World, Color Color, Vector3 ModelPosition);

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Every enabled model's parts as they stand this frame, posed as they were last drawn,
    /// whether in view or not. What the world is, not how it was drawn: the benchmark's
    /// minimal program builds its own picture from it.
    /// </summary>
    internal void CollectWorldParts(Runtime rt, List<WorldPart> into)
    {
        into.Clear();
        var models = Registry<ModelRenderer>.Of(rt).Items;
        var scratch = new Matrix4x4[64];
        for (int i = 0; i < models.Count; i++)
        {
            var mr = models[i];
            var model = mr.model;
            if (!mr.enabled || model == null || model.Parts.Count == 0) continue;
            var anim = mr.animator;
            var pose = PoseKind.Idle;
            float nt = 0f, speed = 0f;
            if (anim != null && anim.isActiveAndEnabled)
            {
                (pose, nt) = anim.CurrentPose;
                speed = anim.GetFloat("Speed");
            }
            _phases.TryGetValue(mr.InstanceId, out var st);
            if (scratch.Length < model.Parts.Count) scratch = new Matrix4x4[model.Parts.Count * 2];
            PoseSolver.Solve(model, new PoseInput(pose, nt, speed, st.Phase), scratch);
            var tr = mr.transform;
            var world = Matrix4x4.CreateScale(tr.lossyScale) * Matrix4x4.CreateFromQuaternion(tr.rotation) * Matrix4x4.CreateTranslation(tr.position);
            for (int p = 0; p < model.Parts.Count; p++)
            {
                var part = model.Parts[p];
                into.Add(new WorldPart(part.Kind, scratch[p] * world, (part.Color * mr.tint) with { a = 1f }, tr.position));
            }
        }
    }
}
