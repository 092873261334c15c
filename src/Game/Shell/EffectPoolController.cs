using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The pooled item of a visual effect: plays on each spawn and frees itself once its particles have died out.</summary>
public class EffectPoolController : Component, IPoolingObject
{
    private bool m_IsFree;
    private ParticleEmitter? _particles;
    private AudioSourceRandomizer? audioRandomizer;

    protected override void Awake()
    {
        _particles = GetComponent<ParticleEmitter>();
        audioRandomizer = GetComponent<AudioSourceRandomizer>();
    }

    public bool IsFree => m_IsFree;

    public void OnObjectSpawn()
    {
        _particles?.Play();
        audioRandomizer?.Play();
        m_IsFree = false;
        StartRoutine(FinishCheck());
    }

    public void OffObject() => m_IsFree = true;

    private IEnumerator<Wait> FinishCheck()
    {
        yield return Wait.Seconds(3);
        while (IsAlive(_particles) && _particles!.ParticleCount > 0) yield return Wait.Seconds(1);
        m_IsFree = true;
        SceneObject.SetActive(false);
    }
}
