/*
 * Counts its awakenings in a static shared by all instances and, while ByAwake holds, keeps its
 * object across scene loads.
 */
namespace Offroad.Tests.Engine.Core;

public class Keeper : Behaviour
{
    public static int Awakes;
    public bool ByAwake = true;

    protected internal override void Awake()
    {
        Awakes++;
        if (ByAwake) SceneManager.DontDestroyOnLoad(GameObject);
    }
}
