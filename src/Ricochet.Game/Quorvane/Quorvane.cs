using System.Runtime.CompilerServices;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Quorvane;

/// <summary>
/// The start-up bootstrap: made once when the game loads, before the first scene, it survives scene loads and starts
/// the ad service and, when <see cref="startSocial"/> is set, the analytics service. A second one destroys itself.
/// </summary>
public sealed class Quorvane : Script
{
    /// <summary>Also start the social-analytics service.</summary>
    public bool startSocial = true;

    /// <summary>The services this bootstrap starts; set at load, or taken from the host's configuration at start.</summary>
    [NotCopied] public StartupServices? services;

    // The one live bootstrap of each host. Hosts share nothing (tests run many side by side), so the slot is per host.
    private static readonly ConditionalWeakTable<GameHost, Quorvane> _instance = new();

    [NotCopied] private Action? _adInitialized;
    [NotCopied] private bool _duplicate;

    /// <summary>
    /// Runs once when the game loads, before the first scene: finds the object named "Quorvane", or makes it with this
    /// script and <paramref name="with"/> (the host's own configuration when null). Returns the bootstrap found or made.
    /// </summary>
    public static Quorvane InitializeOnLoad(GameHost host, StartupServices? with = null)
    {
        if (host.World.Find(nameof(Quorvane), includeInactive: true)?.GetComponent<Quorvane>() is { } found)
        {
            return found;
        }

        var go = new GameObject(nameof(Quorvane));
        Quorvane bootstrap = go.AddComponent<Quorvane>();
        bootstrap.services = with;
        host.World.Add(go);
        return bootstrap;
    }

    /// <summary>The live bootstrap of <paramref name="host"/>, or null.</summary>
    public static Quorvane? Instance(GameHost host) =>
        _instance.TryGetValue(host, out Quorvane? live) && !live.GameObject.IsDestroyed ? live : null;

    protected override void OnCreate()
    {
        if (Instance(Game) is { } live && live != this)
        {
            _duplicate = true;
            Game.Log.Error("Instance of Quorvane already exists!");
            Destroy(GameObject);
            return;
        }

        _instance.AddOrUpdate(Game, this);
        GameObject.SurvivesSceneLoad = true;
    }

    protected override void OnStart()
    {
        if (_duplicate)
        {
            return;
        }

        services ??= StartupServices.For(Game);
        foreach (string problem in services.Settings.Problems)
        {
            Game.Log.Warn("[Quorvane] " + problem);
        }

        IAdService ads = services.Ads;
        if (services.Settings.Key is { } key)
        {
            ads.SetSdkKey(key);
        }
        else
        {
            Game.Log.Info($"[Quorvane] no ad key (set {ServiceSettings.KeyVariable}, or \"adKey\" in {ServiceSettings.FileName}): the services run unconfigured");
        }

        ads.InitializeSdk();
        ads.SdkInitialized += _adInitialized ??= AdInitialized;
        if (startSocial)
        {
            StartSocial();
        }
    }

    private void AdInitialized() => Game.Log.Info("[Quorvane] ad service initialised");

    private void StartSocial()
    {
        ISocialService social = Need(services).Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Initialize(SocialInitialized);
        }
    }

    private void SocialInitialized()
    {
        ISocialService social = Need(services).Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }

        Game.Log.Info("[Quorvane] social service initialised");
    }
}
