using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>The content object of one level: what the autopilot and the tests need to know about it.</summary>
/// <remarks>When the level is shown it dresses the scene in its mood: the ground takes the floor's
/// material (set by the gameplay manager from <c>mats</c>), the camera its sky and fog, the sun its light.</remarks>
public sealed class LevelContent : Behaviour
{
    public int Level;
    /// <summary>World points on the ground from the spawn to the finish, every 10 m.</summary>
    public IReadOnlyList<Vector3> Route = [];
    public List<GameObject> Obstacles = new();
    public GameObject SpawnPoint = null!;
    public GameObject FinishPoint = null!;
    public MeshRenderer Ground = null!;
    /// <summary>The land past the terrain's grid, to the horizon; it wears the ground's material.</summary>
    public MeshRenderer FarGround = null!;
    /// <summary>The level's plan, once filled: the trail's distance and the ground at any point.</summary>
    public LevelPlan? Plan;
    public LevelMood Mood = null!;
    public MeshRenderer? Floor;
    public Camera? Sky;
    public DirectionalLight? Sun;

    // Marker posts and scenery are many small objects that only the shown level needs; they are made
    // when the level is first shown, which keeps a scene load to the handful of objects per level.
    protected override void Awake()
    {
        Levels.Fill(this);
        Levels.Dress(this);
    }

    /// <summary>Whether the terrain, track, obstacles and finish exist yet (see <see cref="Levels.Shell"/>).</summary>
    internal bool Filled;

    /// <summary>Horizontal distance from <paramref name="position"/> to the trail's centre line, metres; see <see cref="LevelPlan.TrailDistance"/>.</summary>
    public float TrailDistance(Vector3 position) => (Plan ?? LevelPlan.For(Level)).TrailDistance(position);

    /// <summary>The ground at <paramref name="position"/>; see <see cref="LevelPlan.GroundAt"/>.</summary>
    public GroundKind GroundAt(Vector3 position) => (Plan ?? LevelPlan.For(Level)).GroundAt(position);

    protected override void OnDisable()
    {
        if (Plan != null && Runtime.Ground == Plan) Runtime.Ground = null;
    }

    protected override void OnEnable()
    {
        if (Plan != null) Runtime.Ground = Plan;
        if (Floor?.Material != null) Ground.Material = Floor.Material;
        if (FarGround != null) FarGround.Material = Ground.Material;
        if (Sky != null)
        {
            Sky.SkyTop = Mood.SkyTop;
            Sky.SkyHorizon = Mood.SkyHorizon;
            Sky.FogColor = Mood.SkyHorizon;
            Sky.FogStart = Mood.FogStart;
            Sky.FogEnd = Mood.FogEnd;
        }
        if (Sun != null)
        {
            Sun.Color = Mood.Sun;
            Sun.Ambient = Mood.Ambient;
        }
    }
}
