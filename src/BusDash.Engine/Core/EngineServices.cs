using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Notifications;
using BusDash.Engine.Online;
using BusDash.Engine.Settings;

namespace BusDash.Engine.Core;

/// <summary>The pieces a host hands to a new engine.</summary>
/// <param name="WallClock">the date, time of day and time zone the game sees; null: the system's</param>
public sealed record EngineServices(DebugLog Log, SettingsStore Settings, GameRandom Random, IPlatformServices Platform, Downloads? Downloads = null, DeploymentSettings? Deployment = null, OnlineServices? Online = null, DesktopNotifications? Desktop = null, TimeProvider? WallClock = null);
