namespace KilnEngine.Story;

/// <summary>Shows its bound scene object while any of its clips has weight, hides it otherwise.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    public override TrackMixer? CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        public override void ProcessFrame(MixerFrame frame, object? binding)
        {
            var target = binding as GameObject ?? (binding as Component)?.gameObject;
            if (target == null || !EngineObject.IsAlive(target))
            {
                return;
            }

            var active = false;
            for (int i = 0; i < frame.inputCount; i++)
            {
                active |= frame.GetInputWeight(i) > 0f;
            }

            target.SetActive(active);
        }
    }
}
