using Brassveil.Game.Platform;
using Brassveil.Game.Sharing;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Sharing;

/// <summary>
/// A headless world with a share component, a capture that writes a small PNG where it is asked
/// to, and a share sheet that records what it is handed. The data folder is a fresh temporary one.
/// </summary>
internal sealed class ShareRig : IDisposable
{
    public static readonly DateTime Now = new(2026, 12, 24, 9, 30, 5, 250);

    public ShareRig(bool development = false)
    {
        DataFolder = Directory.CreateTempSubdirectory("brassveil-share-").FullName;
        Clock = Now;
        Host = new HeadlessHost(platform: new PlatformInfo { PersistentDataPath = DataFolder, IsDevelopment = development, Now = () => Clock });
        Host.World.SetService<IScreenCapture>(Capture);
        Host.World.SetService<IShareSheet>(Sheet);
        Object = Host.World.CreateObject("Share");
        Share = Object.AddComponent<NativeShare>();
        Share.ShareMessage = "Score: {0}";
        Host.Step();
    }

    public string DataFolder { get; }

    /// <summary>The local time the world reads; tests move it.</summary>
    public DateTime Clock { get; set; }

    public HeadlessHost Host { get; }

    public SceneObject Object { get; }

    public NativeShare Share { get; }

    public FileCapture Capture { get; } = new();

    public RecordingSheet Sheet { get; } = new();

    public void Dispose() => Directory.Delete(DataFolder, recursive: true);

    /// <summary>A 1×1 PNG: enough for anything that reads a picture's header.</summary>
    public static readonly byte[] TinyPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGNgYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    internal sealed class FileCapture : IScreenCapture
    {
        public List<string> Paths { get; } = [];

        public void CaptureScreenshot(string path)
        {
            Paths.Add(path);
            File.WriteAllBytes(path, TinyPng);
        }
    }

    internal sealed class RecordingSheet : IShareSheet
    {
        public List<ShareRequest> Shared { get; } = [];

        public void Share(ShareRequest request) => Shared.Add(request);
    }
}
