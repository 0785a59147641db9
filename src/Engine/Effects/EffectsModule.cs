namespace Engine.Effects;

/// <summary>Moves the particles of the frame (with the tweens, on scaled or real time) and then, once the
/// after-frame moments have placed everything, lets the trails drop their points.</summary>
internal sealed class EffectsModule : EngineModule
{
    public static readonly EffectsModule Instance = new();

    public readonly EnabledSet<ParticleSystem> Particles = new();
    public readonly EnabledSet<TrailRenderer> Trails = new();

    public override void Reset()
    {
        Particles.Clear();
        Trails.Clear();
        EffectRenderer.ResetRegistry();
        Glowable.ResetRegistry();
        SortingLayers.Reset();
        GlowSettings.Reset();
    }

    public override void Advance()
    {
        var gravity = Physics.Physics.Gravity;
        var systems = Particles.Items;
        for (int i = 0; i < systems.Count; i++) systems[i].Advance(gravity);
    }

    public override void LateAdvance()
    {
        float dt = Time.DeltaTime;
        var trails = Trails.Items;
        for (int i = 0; i < trails.Count; i++) trails[i].Advance(dt);
    }
}
