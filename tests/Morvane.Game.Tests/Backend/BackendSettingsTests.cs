/*
 * Checks how BackendSettings reads its JSON, first with the shipped file and then with small
 * broken texts. Parsing reports problems to the log of the current GameTestWorld and still returns
 * a settings object, so the tests look at both the messages and the values that come back.
 */
using Morvane.Engine;

namespace Morvane.Tests.Backend;

public class BackendSettingsTests
{
    static string Shipped => Path.Combine(GameTestWorld.ContentDir, "settings", "appsettings.json");

    [Fact]
    public void The_shipped_settings_hold_a_title_a_six_digit_password_a_mail_domain_and_a_title_name()
    {
        using var w = new GameTestWorld();
        var s = BackendSettings.LoadFile(Shipped);
        // Any correction made while loading would be logged, so a log without warnings means the
        // shipped values were taken as they stand.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal("local", s.Service);
        Assert.Equal(4, s.TitleId.Length);
        Assert.Matches("^[0-9]{6}$", s.RegistrationPassword);
        Assert.Contains('.', s.MailDomain);
        Assert.NotEqual("", s.TitleDisplayName);
        Assert.Equal("backend.db", s.Local.FileName);
        Assert.InRange(s.Local.DelaySeconds, 0.05f, 2f);
    }

    /// <summary>
    /// A row pairs one broken text with a fragment of the message it must cause. Where a password
    /// is present it is the marker Zq-991, which must not turn up in the log.
    /// </summary>
    [Theory]
    [InlineData("{ \"Ads\": {} }", "no \"Backend\" section")]
    [InlineData("{ \"Backend\": [] }", "is not an object")]
    [InlineData("{ \"Backend\": { \"TitleId\": ", "not valid JSON")]
    [InlineData("{ \"Backend\": { \"TitleId\": \"AB12\", \"RegistrationPassword\": \"Zq-991\", \"MailDomain\": \"x.example\", \"Local\": { \"DelaySeconds\": -3 } } }", "DelaySeconds")]
    [InlineData("{ \"Backend\": { \"TitleId\": \"AB12\", \"RegistrationPassword\": \"Zq-991\", \"MailDomain\": \"x.example\", \"Local\": { \"FileName\": \"../../etc/x.db\" } } }", "plain file name")]
    [InlineData("{ \"Backend\": { \"TitleId\": \"AB12\", \"RegistrationPassword\": \"Zq-991\", \"MailDomain\": \"no domain\" } }", "MailDomain")]
    [InlineData("{ \"Backend\": { \"RegistrationPassword\": \"Zq-991\", \"MailDomain\": \"x.example\" } }", "no TitleId")]
    public void Unusable_backend_settings_are_reported_and_replaced_without_naming_the_password(string json, string message)
    {
        using var w = new GameTestWorld();
        var s = BackendSettings.Parse(json, "test.json");
        Assert.True(w.Log.Contains(message), string.Join("\n", w.Log.Messages));
        Assert.DoesNotContain(w.Log.Messages, m => m.Contains("Zq-991", StringComparison.Ordinal));
        // Whatever the input, the delay ends up within 0 to 30 seconds (-3 does not survive) and
        // the file name has no folder part, so "../../etc/x.db" cannot leave the data folder.
        Assert.InRange(s.Local.DelaySeconds, 0f, 30f);
        Assert.Equal(Path.GetFileName(s.Local.FileName), s.Local.FileName);
    }

    [Fact]
    public void A_leading_at_sign_of_the_domain_is_not_doubled()
    {
        using var w = new GameTestWorld();
        var s = BackendSettings.Parse("{ \"Backend\": { \"TitleId\": \"AB12\", \"RegistrationPassword\": \"123456\", \"MailDomain\": \"@x.example\" } }");
        Assert.Equal("x.example", s.MailDomain);
        Assert.Equal("Bob120@x.example", BackendHandler.MakeEmail("Bob", 120, s.MailDomain));
    }
}
