/*
 * Checks how a UIButton treats its listeners when handlers change the list during a click, and
 * when Instantiate copies the object that carries the button.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public class ButtonHandlerTests
{
    [Fact]
    public void AClick_RunsTheHandlersItBeganWith_AndACopyKeepsAListOfItsOwn()
    {
        var log = new List<string>();
        UIButton button = null!;
        GameObject original = null!;
        var host = TestGame.Open((rt, _) =>
        {
            original = new GameObject(rt, "Button");
            button = original.AddComponent<UIButton>();
        });
        button.AddListener(() =>
        {
            log.Add("first");
            button.AddListener(() => log.Add("added"));
        });
        button.AddListener(() =>
        {
            log.Add("second");
            button.RemoveAllListeners();
        });
        host.Step();

        button.Click();
        Assert.Equal(["first", "second"], log); // what a handler adds or clears counts from the next click

        // The second handler emptied the list, so this is the one listener the copy can take over.
        // Clearing the source afterwards must leave the copy with two handlers and the source with
        // none.
        button.AddListener(() => log.Add("original's"));
        var copy = host.Runtime.Instantiate(original, Vector3.Zero).GetComponent<UIButton>()!;
        copy.AddListener(() => log.Add("copy's"));
        button.RemoveAllListeners();
        host.Step();
        log.Clear();
        copy.Click();
        button.Click();

        Assert.Equal(["original's", "copy's"], log);
    }
}
