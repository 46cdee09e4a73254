using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Frontend;

/// <summary>
/// A banner at the top of whatever screen is up, telling the player once per run that the progress (or the
/// settings) can't be kept on the disk, and why. It never takes the pointer and fades out by itself.
/// </summary>
public sealed class StorageNotice : Singleton<StorageNotice>
{
    public const float VisibleSeconds = 8f;
    public const float FadeSeconds = 0.6f;

    private readonly Queue<StorageProblem> waiting = new();
    private readonly HashSet<StorageKind> told = [];
    private CanvasGroup? group;
    private SceneObject? banner;
    private Text? title;
    private Text? body;
    private float shownFor;

    /// <summary>The problem on screen, if any.</summary>
    public StorageProblem? Showing { get; private set; }

    public string TitleText => title?.Value ?? "";
    public string BodyText => body?.Value ?? "";

    /// <summary>The notice on its own canvas above every screen, before anything that may fail to write starts.</summary>
    public static StorageNotice Create()
    {
        SceneObject canvas = UiBuilder.Canvas("Storage Notice", sortOrder: 1100);
        // Not one of the screens' "UI" objects, which the match components look up by tag.
        canvas.Tag = SceneObject.Untagged;
        return canvas.AddComponent<StorageNotice>();
    }

    protected override void OnAwake()
    {
        group = SceneObject.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        // Opaque and warm, so that it reads over any screen, with a stripe that says "warning".
        banner = UiBuilder.Panel(Transform, new ColorRgba(44, 30, 26, 250), "Banner", cornerRadius: 10);
        banner.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(900, 110), new Vector2(0.5f, 0f));
        banner.GetComponent<Image>()!.RaycastTarget = false;
        SceneObject stripe = UiBuilder.Panel(banner.Transform, new ColorRgba(235, 150, 60), "Stripe");
        stripe.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(880, 4), new Vector2(0.5f, 1f));
        stripe.GetComponent<Image>()!.RaycastTarget = false;
        SceneObject titleObject = UiBuilder.Label(banner.Transform, "", 26, TextAlignment.Center, "Title");
        titleObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(860, 34), new Vector2(0.5f, 0f));
        title = titleObject.GetComponent<Text>();
        title!.Color = new ColorRgba(255, 210, 140);
        SceneObject bodyObject = UiBuilder.Label(banner.Transform, "", 19, TextAlignment.Center, "Reason");
        bodyObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(860, 56), new Vector2(0.5f, 0f));
        body = bodyObject.GetComponent<Text>();
        banner.SetActive(false);
        StorageProblems.Reported += OnReported;
        PlayerPrefs.StorageFailed += OnSettingsFailed;
    }

    protected override void OnDestroy()
    {
        StorageProblems.Reported -= OnReported;
        PlayerPrefs.StorageFailed -= OnSettingsFailed;
    }

    private void OnSettingsFailed(string path, Exception error) => StorageProblems.Report(StorageKind.Settings, path, error);

    private void OnReported(StorageProblem problem)
    {
        // Once per kind and run: a save that keeps failing must not nag at every match.
        if (!told.Add(problem.Kind)) return;
        waiting.Enqueue(problem);
        if (Showing is null) ShowNext();
    }

    private void ShowNext()
    {
        if (!waiting.TryDequeue(out StorageProblem? problem))
        {
            Showing = null;
            banner?.SetActive(false);
            if (group is not null) group.Alpha = 0f;
            return;
        }
        Showing = problem;
        shownFor = 0f;
        title!.Value = Localization.GetString("Notices", problem.Kind + "Title");
        body!.Value = Localization.GetString("Notices", problem.Reason.ToString(), Path.GetDirectoryName(problem.Path) ?? problem.Path);
        banner!.SetActive(true);
        group!.Alpha = 1f;
    }

    protected override void Update()
    {
        if (Showing is null || group is null) return;
        // Real time: a paused or hurried game shows the notice as long.
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= VisibleSeconds + FadeSeconds)
        {
            ShowNext();
            return;
        }
        group.Alpha = shownFor <= VisibleSeconds ? 1f : 1f - ((shownFor - VisibleSeconds) / FadeSeconds);
    }
}
