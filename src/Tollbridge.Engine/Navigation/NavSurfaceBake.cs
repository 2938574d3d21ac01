namespace Tollbridge.Engine.Navigation;

/// <summary>What the grid needs to know of one walkable surface when it is built.</summary>
internal readonly record struct NavSurfaceBake(NavFootprint Footprint, NavArea Area, float Height, bool Open);
