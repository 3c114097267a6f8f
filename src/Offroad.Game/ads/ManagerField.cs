namespace Offroad.Game.Ads;

/// <summary>A field of one manager, declared under its own name; the waterfall reads and writes it through this.</summary>
public delegate ref T ManagerField<T>(AdmobAdsManager manager);
