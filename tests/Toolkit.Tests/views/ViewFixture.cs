using Driftwell.Engine;
using OrvoUtils.MVC;

namespace Driftwell.Toolkit.Tests.Views;

/// <summary>Builds small UI objects the way a scene does: all parts first, then the creation calls.</summary>
internal static class ViewFixture
{
    /// <summary>A button object with an image, two child labels ("first", "second") and a view.</summary>
    public static ButtonView ButtonView(this TestEngine host, string name = "button")
    {
        ButtonView view = null!;
        host.Engine.Build(() =>
        {
            var obj = host.Engine.CreateObject(name);
            obj.AddComponent<Button>();
            obj.AddComponent<Image>();
            host.Engine.CreateObject("first", obj.Transform).AddComponent<TextLabel>().Text = "first";
            host.Engine.CreateObject("second", obj.Transform).AddComponent<TextLabel>().Text = "second";
            view = obj.AddComponent<ButtonView>();
        });
        return view;
    }

    public static ToggleView ToggleView(this TestEngine host, bool isOn, ButtonView? overrideButton = null)
    {
        ToggleView view = null!;
        host.Engine.Build(() =>
        {
            var obj = host.Engine.CreateObject("toggle");
            obj.AddComponent<Toggle>().IsOn = isOn;
            view = obj.AddComponent<ToggleView>();
            view.overrideButton = overrideButton;
        });
        return view;
    }
}
