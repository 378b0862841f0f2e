namespace BusDash.Platform;

/// <summary>The pieces a host hands to a new engine.</summary>
public sealed record EngineServices(DebugLog Log, SettingsStore Settings, GameRandom Random, IPlatformServices Platform, Downloads? Downloads = null, DeploymentSettings? Deployment = null, OnlineServices? Online = null, DesktopNotifications? Desktop = null);
