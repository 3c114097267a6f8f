using System.Collections;
using Offroad.Engine;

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

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "FinishPoint") return;
        var gate = other.GameObject.GetComponent<BoxCollider>();
        if (gate != null) gate.Enabled = false; // reported once, however often the gate is crossed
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

        StartCoroutine(hitobject(obstacle));
        if (manager.Lives_Player == 0) manager.StartCoroutine("FailFunction");
        if (manager.Lives_Player > 0 && !manager.win) manager.LevelHit_Text.SetActive(true);
    }

    /// <summary>The obstacle blink: 4 seconds, ending in the obstacle's own material.</summary>
    public IEnumerator hitobject(GameObject obj)
    {
        var renderer = obj.GetComponent<MeshRenderer>();
        var original = _blinking[obj].Original;
        yield return Waits.OneSecond;
        if (renderer != null) renderer.Material = fake;
        yield return Waits.OneSecond;
        if (renderer != null) renderer.Material = original;
        Gamplay_Manger.Instance!.LevelHit_Text.SetActive(false);
        yield return Waits.OneSecond;
        if (renderer != null) renderer.Material = fake;
        yield return Waits.OneSecond;
        if (renderer != null) renderer.Material = original;
        var (orig, blinks) = _blinking[obj];
        if (blinks <= 1) _blinking.Remove(obj);
        else _blinking[obj] = (orig, blinks - 1);
    }
}
