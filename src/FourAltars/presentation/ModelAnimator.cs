namespace FourAltars.Presentation;

/// <summary>The animation player of a unit model: clips registered by name, sampled onto the pose.</summary>
public sealed class ModelAnimator(UnitModel model)
{
    public enum WrapMode
    {
        Once,
        Loop,
        ClampForever,
    }

    /// <summary>How a registered clip plays. A unit plays one clip at a time at full weight, so no blending is kept.</summary>
    public sealed class AnimState(AnimClip clip)
    {
        public readonly AnimClip Clip = clip;
        public WrapMode Wrap = WrapMode.Once;
    }

    private readonly List<AnimState> states = [];

    public AnimState AddClip(AnimClip clip, string name)
    {
        RemoveClip(name);
        var state = new AnimState(clip);
        states.Add(state);
        return state;
    }

    public AnimState? this[string name] => states.Find(s => s.Clip.Name == name);

    public void RemoveClip(string name) => states.RemoveAll(s => s.Clip.Name == name);

    /// <summary>Poses the model at the clip time; bones without a track return to rest.</summary>
    public void Sample(AnimState state, float time)
    {
        var clip = state.Clip;
        float t = state.Wrap switch
        {
            WrapMode.Loop when clip.Length > 0f => time % clip.Length,
            WrapMode.ClampForever => Math.Clamp(time, 0f, clip.Length),
            _ => time > clip.Length ? 0f : time,
        };
        model.ResetPose();
        foreach (var track in clip.Tracks)
        {
            track.Sample(t, out var rot, out var offset);
            model.SetBonePose(track.Bone, rot, offset);
        }
        model.UpdateBoneMatrices();
    }
}
