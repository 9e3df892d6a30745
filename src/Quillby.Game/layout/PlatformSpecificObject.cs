using Quillby.Engine;

namespace Plumkit.Modules.Utils;

/// <summary>The store a build is made for; it decides which objects a scene shows.</summary>
public enum StorePlatform { Android, IOS, Amazon }

/// <summary>Shows its object, once at creation, only in builds for the stores it is marked for.</summary>
public sealed class PlatformSpecificObject : Component
{
    public bool showOnAndroid;
    public bool showOnIOS;
    public bool showOnAmazon;

    /// <summary>
    /// The desktop game ships with the objects of the Android build; QUILLBY_STORE_PLATFORM ("Android", "IOS",
    /// "Amazon") shows another store's set.
    /// </summary>
    public static StorePlatform BuildPlatform { get; set; } = FromEnvironment();

    protected override void OnCreated() => UpdateState();

    public void UpdateState() => SceneObject.SetActive(BuildPlatform switch
    {
        StorePlatform.IOS => showOnIOS,
        StorePlatform.Amazon => showOnAmazon,
        _ => showOnAndroid,
    });

    internal static StorePlatform FromEnvironment() =>
        Enum.TryParse<StorePlatform>(Environment.GetEnvironmentVariable("QUILLBY_STORE_PLATFORM"), ignoreCase: true, out var p)
            ? p : StorePlatform.Android;
}
