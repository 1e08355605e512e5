using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace AssistTools;

/// <summary>
/// Times named steps one after another and writes them, with their total, as an indented JSON report. Once the
/// report is written the timer ignores every call until it is reset.
/// </summary>
public class TimerTool
{
    public const string TotalStepName = "Total Used Time";

    private static readonly JsonSerializerOptions ReportJson = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

#pragma warning disable IDE1006 // the tool's field names
    private readonly string m_Name;
    private string m_OutputFileName = "";
    private readonly Stopwatch m_StopWatch = new();
    private readonly timeToolInfoLst m_RecLst = new();
    private string m_CurStep = "";
    private bool m_Over;
#pragma warning restore IDE1006

    public TimerTool(string name) => m_Name = name;

    public string Name => m_Name;

    /// <summary>The steps recorded so far.</summary>
    public IReadOnlyList<timeToolInfo> Records => m_RecLst.lst;

    public void SetOutputFileName(string strFileName) => m_OutputFileName = strFileName;

    /// <summary>Ends the running step (recording it) and starts timing <paramref name="strStep"/> from 0.</summary>
    public void SetStep(string strStep)
    {
        if (m_Over) return;
        m_StopWatch.Stop();
        SetRecord();
        m_CurStep = strStep;
        m_StopWatch.Restart();
    }

    public void SetRecord()
    {
        if (string.IsNullOrEmpty(m_CurStep)) return;
        m_RecLst.lst.Add(new timeToolInfo { StepName = m_CurStep, UsedTime = m_StopWatch.ElapsedMilliseconds });
        Console.WriteLine(m_CurStep + "  Finished");
    }

    /// <summary>Ends the running step, adds the total and writes the report (replacing the file).</summary>
    public void Stop()
    {
        if (m_Over) return;
        m_StopWatch.Stop();
        SetRecord();
        m_RecLst.lst.Add(new timeToolInfo { StepName = TotalStepName, UsedTime = m_RecLst.lst.Sum(r => r.UsedTime) });
        Console.WriteLine("生成文件 : " + m_OutputFileName);
        File.WriteAllText(m_OutputFileName, JsonSerializer.Serialize(m_RecLst, ReportJson));
        m_Over = true;
    }

    /// <summary>Forgets the records and the written mark; the stopwatch and the running step go on as they are.</summary>
    public void Reset()
    {
        m_RecLst.lst.Clear();
        m_Over = false;
    }
}
