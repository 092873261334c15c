using Broadside.Engine;

namespace Broadside.Game.Shell;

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
        // Effects are spawned with every shot and hit: the check's routine and body are made once and begun again.
        if (m_FinishCheck is { IsDone: false })
        {
            StartRoutine(new FinishCheckRun(this));
            return;
        }
        m_Check ??= new FinishCheckRun(this);
        m_Check.Reset();
        m_FinishCheck = RestartRoutine(m_FinishCheck, m_Check);
    }

    private Routine? m_FinishCheck;
    private FinishCheckRun? m_Check;

    public void OffObject() => m_IsFree = true;

    /// <summary>Plays out, then waits until the particles have died out (3 s at least) and frees the item; begun afresh for each spawn.</summary>
    private sealed class FinishCheckRun : IEnumerator<Wait>
    {
        private readonly EffectPoolController _owner;
        private int _step;

        public FinishCheckRun(EffectPoolController owner) => _owner = owner;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var o = _owner;
            if (_step == 0)
            {
                _step = 1;
                Current = Wait.Seconds(3);
                return true;
            }
            if (_step == 1 && IsAlive(o._particles) && o._particles!.ParticleCount > 0)
            {
                Current = Wait.Seconds(1);
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                o.m_IsFree = true;
                o.SceneObject.SetActive(false);
            }
            return false;
        }

        public void Reset() => _step = 0;

        public void Dispose() { }
    }
}
