using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.Effects;

/// <summary>
/// The scene's one-shot effects: ten of each kind made at the start, the first idle one of a kind
/// played for each request, and one more made only when all of that kind are busy. Registered per scene
/// by the scene installer.
/// </summary>
public sealed class ParticlePool : Component
{
    public const int StartCountPerKind = 10;

    public Transform? particlesContainer;

    /// <summary>The effect templates, one per kind; for a kind given twice only the first is used.</summary>
    public List<Template> particles = new();

    private readonly List<ParticleObject> particleObjects = new();
    private readonly List<(ParticleType Kind, Template Template)> kinds = new();

    /// <summary>Play a one-shot effect of a kind at a point.</summary>
    public event Action<Vector3, ParticleType>? PlayParticleAction;

    public bool HasPlayParticleListeners => PlayParticleAction != null;

    public IReadOnlyList<ParticleObject> ParticleObjects => particleObjects;

    public void RaisePlayParticle(Vector3 position, ParticleType type) => PlayParticleAction?.Invoke(position, type);

    public void PlayParticle(Vector3 _position, ParticleType _particleType)
    {
        var particle = GetFreeParticle(_particleType);
        if (particle == null)
        {
            return;
        }
        particle.Transform.Position = _position;
        particle.Play();
    }

    /// <summary>The first idle effect of the kind, or a new one; none when the kind has no template.</summary>
    public ParticleObject? GetFreeParticle(ParticleType _particleType)
    {
        for (var i = 0; i < particleObjects.Count; i++)
        {
            var particle = particleObjects[i];
            if (particle.GetParticleType == _particleType && !particle.IsBusy)
            {
                return particle;
            }
        }
        return CreateParticle(_particleType);
    }

    protected override void Awake()
    {
        for (var i = 0; i < particles.Count; i++)
        {
            // The kind is the template's own; building it once tells it, and that copy is the first of its ten.
            var first = Instantiate(particles[i]);
            if (first == null)
            {
                continue;
            }
            var kind = first.GetParticleType;
            if (FindTemplate(kind) != null)
            {
                particleObjects.Remove(first);
                World.Destroy(first.GameObject);
                continue;
            }
            kinds.Add((kind, particles[i]));
            for (var n = 1; n < StartCountPerKind; n++)
            {
                CreateParticle(kind);
            }
        }
    }

    protected override void OnEnable() => PlayParticleAction += PlayParticle;

    protected override void OnDisable() => PlayParticleAction -= PlayParticle;

    private ParticleObject? CreateParticle(ParticleType kind)
    {
        var template = FindTemplate(kind);
        return template == null ? null : Instantiate(template);
    }

    private Template? FindTemplate(ParticleType kind)
    {
        for (var i = 0; i < kinds.Count; i++)
        {
            if (kinds[i].Kind == kind)
            {
                return kinds[i].Template;
            }
        }
        return null;
    }

    private ParticleObject? Instantiate(Template template)
    {
        var created = template.Instantiate(particlesContainer ?? Transform);
        var particle = created.GetComponent<ParticleObject>();
        if (particle == null)
        {
            Log.Error($"effect template '{template.Name}' has no ParticleObject");
            World.Destroy(created);
            return null;
        }
        particleObjects.Add(particle);
        return particle;
    }
}
