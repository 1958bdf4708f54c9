using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>What the loader scene and the update dialog are wired to: the HTTP client, the update settings and the installer.</summary>
public sealed class LoaderSetup
{
    public required HttpService Http { get; init; }
    public UpdateSettings Update { get; init; } = new();
    /// <summary>The installer layer; null hands the package to <see cref="UpdateSettings.InstallerCommand"/>.</summary>
    public IPackageInstaller? Installer { get; init; }

    internal IPackageInstaller ResolveInstaller() => Installer ?? new ProcessPackageInstaller(Update.InstallerCommand);
}

/// <summary>
/// The app's first scene, "loader": a backdrop, the status line with its <see cref="Loader"/>, the update dialog
/// (hidden) and the loader's own alert dialog, whose OK ends the app. Register it and load it first:
/// <code>LoaderScene.Register(runtime, setup); runtime.Scenes.LoadScene(LoaderScene.Name);</code>
/// </summary>
public static class LoaderScene
{
    public const string Name = "loader";
    public const string UpdateDialogTitle = "Update";
    public const string CloseCaption = "Close";
    public const string AlertTitle = "Alert";
    public const string OkCaption = "OK";

    public static void Register(EngineRuntime runtime, LoaderSetup setup) =>
        runtime.Scenes.Register(Name, rt => Build(rt, setup));

    /// <summary>Builds the scene's objects under a new root "Canvas".</summary>
    public static SceneObject Build(EngineRuntime runtime, LoaderSetup setup)
    {
        var canvas = new SceneObject(runtime, "Canvas");
        canvas.Transform.Stretch();
        ShellWidgets.Paint(ShellWidgets.Fill("Background", canvas), Palette.Backdrop);

        var loaderObject = ShellWidgets.Box("Loader", canvas, 0, 200, 600, 60);
        var loader = loaderObject.AddComponent<Loader>();
        loader.txt = ShellWidgets.Label("Txt", loaderObject, "", 26, Palette.TextLight);
        loader.http = setup.Http;

        loader.updateDialog = BuildUpdateDialog(canvas, setup);
        loader.updateDialog.Owner.SetActive(false);
        loader.alertDialog = BuildAlertDialog(canvas);
        loader.alertDialog.quitB = true;
        return canvas;
    }

    /// <summary>
    /// An update dialog under <paramref name="parent"/> (active; hide it until it is needed): message, progress
    /// slider, percentage and close button. The main scene uses the same dialog for the refused-version login.
    /// </summary>
    public static UpdateDialog BuildUpdateDialog(SceneObject parent, LoaderSetup setup)
    {
        var root = ShellWidgets.Fill("UpdateDialog", parent);
        ShellWidgets.Paint(root, Palette.Scrim);
        root.AddComponent<InputBlocker>();
        var panel = ShellWidgets.Box("Panel", root, 0, 0, 720, 380);
        ShellWidgets.Paint(panel, Color32.White, ShellArt.RoundedPanel(18, Palette.PanelFill with { A = 255 }));
        var title = ShellWidgets.Box("Title", panel, 0, -150, 680, 48);
        ShellWidgets.Label("Text", title, UpdateDialogTitle, 30, Palette.Gold, style: FontStyle.Bold);

        var dialog = root.AddComponent<UpdateDialog>();
        var message = ShellWidgets.Box("Message", panel, 0, -50, 660, 120);
        dialog.text = ShellWidgets.Label("Text", message, "", 24, Palette.TextLight);

        var sliderObject = ShellWidgets.Box("Slider", panel, 0, 50, 600, 26);
        ShellWidgets.Paint(sliderObject, Palette.ButtonSecondary, ShellArt.RoundedPanel(10));
        var fill = ShellWidgets.Fill("Fill", sliderObject);
        ShellWidgets.Paint(fill, Palette.LoaderBar, ShellArt.RoundedPanel(10));
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fill.Transform;
        slider.Interactable = false;
        dialog.slider = slider;

        var percent = ShellWidgets.Box("Percent", panel, 0, 90, 300, 36);
        dialog.percent = ShellWidgets.Label("Text", percent, "", 22, Palette.TextMuted);

        var close = ShellWidgets.MakeButton("CloseButton", panel, CloseCaption, 0, 150, 200, 52, Palette.ButtonFill, Palette.ButtonText, dialog.Close);
        dialog.closeButton = close.Owner;

        dialog.url = setup.Update.PackageUrl;
        dialog.settings = setup.Update;
        dialog.http = setup.Http;
        dialog.installer = setup.ResolveInstaller();
        return dialog;
    }

    /// <summary>
    /// The loader's alert dialog: background, title (second child, restyled per game), message, the OK button
    /// and the spin-to-win style's OK. Both OK buttons close the dialog.
    /// </summary>
    public static AlertDialog BuildAlertDialog(SceneObject parent)
    {
        var root = ShellWidgets.Fill("AlertDialog", parent);
        ShellWidgets.Paint(root, Palette.Scrim);
        root.AddComponent<InputBlocker>();
        var background = ShellWidgets.Box("Bg", root, 0, 0, 660, 320);
        var bg = ShellWidgets.Paint(background, Color32.White, ShellArt.RoundedPanel(18, Palette.PanelFill with { A = 255 }));
        var title = ShellWidgets.Box("Title", root, 0, -110, 600, 48);
        ShellWidgets.Label("Text", title, AlertTitle, 30, Palette.Gold, style: FontStyle.Bold);
        var message = ShellWidgets.Box("Message", root, 0, -20, 600, 110);
        var alert = root.AddComponent<AlertDialog>();
        alert.bg = bg;
        alert.text = ShellWidgets.Label("Text", message, "", 24, Palette.TextLight);
        var ok = ShellWidgets.MakeButton("OkButton", root, OkCaption, 0, 90, 180, 52, Palette.ButtonFill, Palette.ButtonText, alert.OnClose);
        var okS2w = ShellWidgets.MakeButton("Oks2w", root, OkCaption, 0, 90, 180, 52, Palette.ButtonSecondary, Palette.TextLight, alert.OnClose);
        okS2w.Owner.SetActive(false);
        alert.OkButton = ok.Owner;
        alert.Oks2w = okS2w.Owner;
        return alert;
    }
}
