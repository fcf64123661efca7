using Rollaway.Engine.Media;
using Rollaway.Engine.Timing;

namespace Rollaway.Game.Obstacles;

/// <summary>The firing cycle every cannon shares: 1.5 s of real time, then the same cycle again.</summary>
/// <remarks>
/// The animator is switched on, 0.1 s later the muzzle effect (with its child systems) starts, 0.4 s after that it
/// stops emitting, and after a 1.0 s rest the animator is switched off and the next cycle starts at once in the same
/// routine. All waits are real time, so pausing and slow motion leave the cannons alone. The cycles end only when
/// their component's object is deactivated or destroyed. One routine loops rather than starting a fresh one per
/// cycle, and its steps come from a <see cref="VolleyStock"/>, so a firing battery makes no garbage.
/// </remarks>
internal static class Volley
{
    public const float EffectDelay = 0.1f;
    public const float EffectLength = 0.4f;
    public const float Rest = 1.0f;

    /// <summary>Zone entries within one life of the ball whose volleys start without allocating.</summary>
    public const int EntriesReserved = 4;
}

/// <summary>
/// A component's stock of endless volley cycles, one routine's steps each, used again once their routine has ended,
/// so a zone entry that starts a set of volleys allocates nothing while the stock lasts.
/// </summary>
/// <remarks>Fill it while the scene comes up; a cycle taken beyond the stock is made then and kept afterwards.</remarks>
internal sealed class VolleyStock
{
    private readonly Stack<Steps> _spare = new();

    /// <summary>Cycles made so far, handed out or spare.</summary>
    public int Made { get; private set; }

    /// <summary>Cycles ready to be handed out.</summary>
    public int Spare => _spare.Count;

    /// <summary>Makes cycles until <paramref name="count"/> are spare.</summary>
    public void Reserve(int count)
    {
        _spare.EnsureCapacity(Made + count);
        while (_spare.Count < count) _spare.Push(new Steps(this));
    }

    /// <summary>A cycle of <paramref name="cannon"/> with <paramref name="effect"/> from its first step, for one routine.</summary>
    public IEnumerator<Wait> Take(Animator cannon, ParticleSystem effect)
    {
        Steps steps = _spare.Count > 0 ? _spare.Pop() : new Steps(this);
        steps.Begin(cannon, effect);
        return steps;
    }

    // The routine ends a cycle by disposing of it: that hands it back
    private sealed class Steps : IEnumerator<Wait>
    {
        private readonly VolleyStock _stock;
        private Animator _cannon = null!;
        private ParticleSystem _effect = null!;
        // 0: before the first step, 1-3: after the first, second and third wait of a cycle, -1: ended
        private int _state = -1;

        public Steps(VolleyStock stock)
        {
            _stock = stock;
            stock.Made++;
        }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(Animator cannon, ParticleSystem effect)
        {
            _cannon = cannon;
            _effect = effect;
            _state = 0;
            Current = default;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _cannon.Enabled = true;
                    return Yield(1, Volley.EffectDelay);
                case 1:
                    _effect.Play(withChildren: true);
                    return Yield(2, Volley.EffectLength);
                case 2:
                    _effect.Stop(withChildren: true);
                    return Yield(3, Volley.Rest);
                case 3:
                    _cannon.Enabled = false;
                    _cannon.Enabled = true;
                    return Yield(1, Volley.EffectDelay);
                default:
                    return false;
            }
        }

        private bool Yield(int state, float seconds)
        {
            _state = state;
            Current = Wait.RealSeconds(seconds);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_state < 0) return;
            _state = -1;
            _cannon = null!;
            _effect = null!;
            _stock._spare.Push(this);
        }
    }
}
