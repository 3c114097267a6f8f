namespace Offroad.Game.Decorations;

/// <summary>Shows the stars one by one, <see cref="delay"/> seconds apart; the down-arrow key starts over.</summary>
public class starFxController : Behaviour
{
    public List<GameObject> starFX = new();
    /// <summary>How many stars to reveal; not more than <see cref="starFX"/> holds.</summary>
    public int ea;
    public int currentEa;
    public float delay;
    public float currentDelay;
    public bool isEnd;

    protected override void Start() => Reset();

    protected override void Update()
    {
        if (!isEnd)
        {
            currentDelay -= Time.DeltaTime;
            if (currentDelay <= 0f)
            {
                if (currentEa == ea)
                {
                    isEnd = true;
                    currentEa = 0;
                    currentDelay = delay;
                }
                else
                {
                    currentDelay = delay;
                    // A list shorter than ea is a scene mistake; the missing stars are skipped rather than faulting every frame.
                    if (currentEa < starFX.Count) starFX[currentEa].SetActive(true);
                    currentEa++;
                }
            }
        }
        if (Input.GetKeyDown(Key.Down)) Reset();
    }

    /// <summary>Hides the first three stars and starts the reveal again.</summary>
    public void Reset()
    {
        for (var i = 0; i < 3 && i < starFX.Count; i++) starFX[i].SetActive(false);
        currentEa = 0;
        isEnd = false;
        currentDelay = delay;
    }
}
