/*
 * Checks what EngineObject.Instantiate carries over when a button template is copied. The test
 * wires up a template with a label child, copies it under the same canvas, then compares the two.
 * References inside the template must point at the copy's own components, which the final Invoke
 * proves through the click counts.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests;

public sealed class InstantiateTests : UITest
{
    public sealed class ClickCounter : Behaviour
    {
        public int clicks;

        public void Count() => clicks++;
    }

    [Fact]
    public void A_copied_template_keeps_its_settings_and_wiring_aimed_at_the_copy_but_not_run_time_listeners()
    {
        var canvas = NewCanvas();
        var rect = NewRect("button", canvas.transform, 120, 40);
        var image = Add<Image>(rect);
        image.color = new Color(1, 0, 0);
        image.type = ImageType.Sliced;
        var button = Add<Button>(rect);
        button.targetGraphic = image;
        button.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0.3f };
        var counter = Add<ClickCounter>(rect);
        // The target is a component of the template itself, so the copied call has to be aimed at
        // the copy's ClickCounter.
        button.onClick.AddPersistentListener(new PersistentCall(counter, nameof(ClickCounter.Count)));
        int runtimeCalls = 0;
        button.onClick.AddListener(() => runtimeCalls++);
        var label = Add<KilnEngine.UI.Text>(NewRect("label", rect, 120, 40));
        label.text = "OK";
        label.fontSize = 22;
        var layout = Add<HorizontalLayoutGroup>(rect);
        layout.padding = new RectOffset(1, 2, 3, 4);

        var copy = EngineObject.Instantiate(rect.gameObject, canvas.transform);

        var copyImage = copy.GetComponent<Image>()!;
        var copyButton = copy.GetComponent<Button>()!;
        var copyLabel = copy.GetComponentInChildren<KilnEngine.UI.Text>()!;
        Assert.Equal((new Color(1, 0, 0), ImageType.Sliced), (copyImage.color, copyImage.type));
        Assert.Same(copyImage, copyButton.targetGraphic);
        Assert.Equal(0.3f, copyButton.colors.fadeDuration);
        Assert.Equal(("OK", 22), (copyLabel.text, copyLabel.fontSize));
        Assert.Equal(3, copy.GetComponent<HorizontalLayoutGroup>()!.padding.top);
        // RectOffset is a reference type; a shared instance would let an edit of one group's
        // padding reach the other.
        Assert.NotSame(layout.padding, copy.GetComponent<HorizontalLayoutGroup>()!.padding);

        Assert.NotSame(button.onClick, copyButton.onClick);
        copyButton.onClick.Invoke();
        // One Invoke on the copy leaves the template's counter at 0, raises the copy's to 1 and
        // skips the lambda.
        Assert.Equal((0, 1, 0), (counter.clicks, copy.GetComponent<ClickCounter>()!.clicks, runtimeCalls));
    }
}
