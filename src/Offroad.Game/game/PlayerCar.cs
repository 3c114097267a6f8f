using System.Collections;

namespace Offroad.Game;

/// <summary>The player vehicle's contact rules: the finish wins, every obstacle contact costs a life and makes the obstacle blink.</summary>
public class PlayerCar : Behaviour
{
    /// <summary>The original material of the obstacle hit last.</summary>
    public Material? org;
    public Material fake = null!;
    public AudioSource crashSound = null!;

    // Each obstacle's own material from before its first blink, and how many of its blinks are running.
    // One shared "last material" would leave an obstacle hit while blinking, or hit within 4 s of
    // another, showing the highlight (or the other obstacle's material) for good.
    private readonly Dictionary<GameObject, (Material? Original, int Blinks)> _blinking = new(8);
    private readonly Dictionary<GameObject, Routine> _blinks = new();

    protected override void Start()
    {
        var obstacles = Gamplay_Manger.Instance?.ActiveLevel?.GetComponent<Content.LevelContent>()?.Obstacles;
        if (obstacles == null) return;
        _blinks.EnsureCapacity(obstacles.Count);
        foreach (var o in obstacles) _blinks[o] = MakeReusableRoutine(new Blink(this, o), nameof(hitobject));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "FinishPoint") return;
        var gate = other.GameObject.GetComponent<BoxCollider>();
        if (gate != null) gate.Enabled = false; // reported once, however often the gate is crossed
        Replay.RunSession.Finished(Runtime, Transform);
        Gamplay_Manger.Instance!.StartCoroutine("WinFunction");
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Drag = 7f; // rolls to a stop
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var obstacle = collision.GameObject;
        if (obstacle.Tag != "hurdle") return;
        if (!crashSound.IsPlaying) crashSound.Play();
        var manager = Gamplay_Manger.Instance!;
        manager.Lives_Player--;
        manager.Lives.Value = OutcomeTexts.Number(manager.Lives_Player);

        var renderer = obstacle.GetComponent<MeshRenderer>();
        if (_blinking.TryGetValue(obstacle, out var state))
            _blinking[obstacle] = (state.Original, state.Blinks + 1);
        else // its own material, taken before any blink, is what it gets back (not the last obstacle's)
            _blinking[obstacle] = state = (renderer?.Material, 1);
        org = _blinking[obstacle].Original;

        // Each obstacle's blink is made at load and started again at every hit, so a hit allocates nothing; a hit
        // while that obstacle still blinks runs a second blink beside it, as before.
        if (!_blinks.TryGetValue(obstacle, out var blink) || !StartCoroutine(blink))
            StartCoroutine(hitobject(obstacle));
        if (manager.Lives_Player == 0) manager.StartCoroutine("FailFunction");
        if (manager.Lives_Player > 0 && !manager.win) manager.LevelHit_Text.SetActive(true);
    }

    /// <summary>The obstacle blink: 4 seconds, ending in the obstacle's own material.</summary>
    public IEnumerator hitobject(GameObject obj) => new Blink(this, obj);

    /// <summary>The blink's steps, one a second: highlight, own material (and the hit banner goes), highlight, own
    /// material. A class rather than an iterator so that it can be rewound and run again at the next hit.</summary>
    private sealed class Blink(PlayerCar car, GameObject obj) : IEnumerator
    {
        private int _step;
        private MeshRenderer? _renderer;
        private Material? _original;

        public object? Current { get; private set; }

        private void Paint(Material? material)
        {
            if (_renderer != null) _renderer.Material = material;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    _renderer = obj.GetComponent<MeshRenderer>();
                    _original = car._blinking[obj].Original;
                    break;
                case 1:
                case 3:
                    Paint(car.fake);
                    break;
                case 2:
                    Paint(_original);
                    Gamplay_Manger.Instance!.LevelHit_Text.SetActive(false);
                    break;
                case 4:
                    Paint(_original);
                    var (orig, blinks) = car._blinking[obj];
                    if (blinks <= 1) car._blinking.Remove(obj);
                    else car._blinking[obj] = (orig, blinks - 1);
                    Current = null;
                    return false;
                default:
                    return false;
            }
            Current = Waits.OneSecond;
            return true;
        }

        public void Reset()
        {
            _step = 0;
            _renderer = null;
            _original = null;
            Current = null;
        }
    }
}
