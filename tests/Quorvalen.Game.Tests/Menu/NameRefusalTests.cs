using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Tests.Menu;

public sealed class NameRefusalTests
{
    [Theory]
    [InlineData("Zoë Åsa", "Zoë Åsa", NameProblem.None)]
    [InlineData("Łukasz", "Łukasz", NameProblem.None)]
    [InlineData("Ada😀", null, NameProblem.CannotShow)]
    [InlineData("李小龙同学", null, NameProblem.CannotShow)]
    [InlineData("Ωmega", null, NameProblem.CannotShow)]
    [InlineData("e\u0301clair", null, NameProblem.CannotShow)]
    [InlineData("ab", null, NameProblem.TooShort)]
    [InlineData("abcdefghijklm", null, NameProblem.TooLong)]
    [InlineData("a\u200Bbc", null, NameProblem.Unprintable)]
    [InlineData("O'Neil-2", "O'Neil-2", NameProblem.None)]
    public void ANameIsStoredOnlyIfEveryCharacterCanBeDrawn(string typed, string? stored, NameProblem problem)
    {
        Assert.Equal((stored, problem), PlayerName.Check(typed));

        var g = MenuGame.Open();
        var dialog = g.Menu.enterNameCanvas!.GetComponent<EnterName>()!;
        dialog.nameTextInput!.Text = typed;
        g.Host.Step();
        Assert.Equal(stored is not null, dialog.confirmButton!.Interactable);
        g.Press("ButtonEnterName");

        Assert.Equal(stored ?? "", g.Profile.NamePlayer);
        Assert.Equal(stored is null, g.Menu.enterNameCanvas.ActiveSelf);
    }

    [Fact]
    public void ACharacterTheFontsLackIsRefusedAsItIsTyped_WithAHint_AndTheNameGoesOnWithout()
    {
        var g = MenuGame.Open();
        var dialog = g.Menu.enterNameCanvas!.GetComponent<EnterName>()!;
        Assert.Equal(PlayerName.Hint, dialog.hintText!.Text);

        g.Host.Type("Ann😀");
        g.Host.Step();
        Assert.Equal("Ann", dialog.nameTextInput!.Text);
        Assert.Equal(PlayerName.CannotShowHint, dialog.hintText.Text);

        g.Host.Type("a\n");
        g.Host.Step();
        Assert.Equal("Anna", g.Profile.NamePlayer);
        Assert.False(g.Menu.enterNameCanvas.ActiveSelf);
    }

    [Fact]
    public void TheInterfaceCarriesEveryCharacterItAccepts()
    {
        foreach (var c in "AZaz09 !?'-.àÿĀſ✕")
            Assert.True(TextGlyphs.CanDraw(c), $"'{c}' is not carried");
        foreach (var c in "\uD83D\u4E00\u03A9\u0301\u0007")
            Assert.False(TextGlyphs.CanDraw(c), $"U+{(int)c:X4} is carried");
        Assert.All(TextGlyphs.Codepoints, cp => Assert.True(TextGlyphs.CanDraw((char)cp)));
    }
}
