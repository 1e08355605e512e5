using KilnEngine;

namespace HotUpdate.Tests;

/// <summary>
/// One reading of version texts under the three orders the boot keeps: the forced-version check's (missing parts
/// are zero), the configuration's (part counts must agree) and the script deployment's (trimmed; what is no version
/// orders as text, with a warning). What one refuses as no version, all refuse.
/// </summary>
public sealed class VersionRuleTests : BootTest
{
    // "<", "=", ">": the order; "raises": a FormatException; "text <", "text >": the text order with a warning.
    public static TheoryData<string, string, string, string, string> Rows => new()
    {
        { "1.9", "1.10", "<", "<", "<" },
        { "1.0.0", "1.0.0", "=", "=", "=" },
        { "1.2", "1.2.0", "=", "raises", "=" },
        { "1.3", "1.2.0", ">", "raises", ">" },
        { "2", "1.9.9", ">", "raises", ">" },
        { " 1.0", "1.0", "raises", "raises", "=" },
        { "1.a", "1.0", "raises", "raises", "text >" },
        { "-1", "1", "raises", "raises", "text <" },
        { "+1", "1", "raises", "raises", "text <" },
        { "1..0", "1.0", "raises", "raises", "text <" },
        { "", "1.0", "raises", "raises", "text <" },
        { "1.4294967296", "1.0", "raises", "raises", "text >" },
        { "1.2147483648", "1.0", "raises", "raises", "text >" },
        { "1.2147483647", "1.0", ">", ">", ">" },
        { "1.0.0.0.0.0.0.0.1", "1", "raises", "raises", "text >" },
        { "1.0.0.0.0.0.0.1", "1", ">", "raises", ">" },
        { "1.0/../x", "1.0", "raises", "raises", "text >" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_order_reads_versions_alike_and_keeps_its_own_outcome(string v1, string v2, string boot, string config, string script)
    {
        HotUpdateBoot controller = StartBoot();
        int warnings = Lines(LogType.Warning).Count;

        Assert.Equal(boot, Outcome(() => controller.CompareVersion(v1, v2)));
        Assert.Equal(config, Outcome(() => HotUpdateConfig.Instance.CompareVersion(v1, v2)));
        string deployment = Outcome(() => ScriptVersions.Compare(v1, v2));
        bool warned = Lines(LogType.Warning).Count > warnings;
        Assert.Equal(script, (warned ? "text " : "") + deployment);
        // The patch step's check of the remote list refuses the same texts.
        Assert.Equal(boot == "raises", !HotUpdateConfig.IsVersionText(v1) || !HotUpdateConfig.IsVersionText(v2));
    }

    static string Outcome(Func<int> compare)
    {
        try
        {
            return compare() switch { < 0 => "<", 0 => "=", _ => ">" };
        }
        catch (FormatException)
        {
            return "raises";
        }
    }
}
