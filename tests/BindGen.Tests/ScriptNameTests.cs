/*
 * Checks the three names derived from a host type, which are the script class, the stub program
 * path and the binding class, against a table of examples.
 */
using Kiln.BindGen.Surface;

namespace BindGen.Tests;

/// <summary>Script class names, stub programs and binding class names as the rules form them.</summary>
public sealed class ScriptNameTests
{
    /// <summary>
    /// The namespace shows up as folders in the program path and as a suffix of the binding class:
    /// Component in KilnEngine gives /wrapper/KilnEngine/W_Component.qn and W_Component_KilnEngine.
    /// A type without a namespace, such as PilotWindow, gets neither. Nested types are joined with
    /// an underscore, and string[] as a type argument becomes Strings.
    /// </summary>
    public static TheoryData<Type, string, string, string> Names => new()
    {
        { typeof(PilotWindow), "PilotWindow", "/wrapper/W_PilotWindow.qn", "W_PilotWindow" },
        { typeof(PilotStick.PilotStickPointerCallBack), "PilotStick_PilotStickPointerCallBack", "/wrapper/W_PilotStick_PilotStickPointerCallBack.qn", "W_PilotStick_PilotStickPointerCallBack" },
        { typeof(KilnEngine.Component), "Component", "/wrapper/KilnEngine/W_Component.qn", "W_Component_KilnEngine" },
        { typeof(object), "System_Object", "/wrapper/System/W_System_Object.qn", "W_Object_System" },
        { typeof(Action<int>), "Action_Int32", "/wrapper/System/W_Action_Int32.qn", "W_Action_System_Int32_System" },
        { typeof(List<string[]>), "List_Strings", "/wrapper/System/Collections/Generic/W_List_Strings.qn", "W_List_System_Strings_System_Collections_Generic" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_host_type_gets_its_script_names_by_the_rules(Type type, string script, string program, string binding)
    {
        Assert.Equal((script, program, binding), (ScriptNames.ClassName(type), ScriptNames.ProgramPath(type), ScriptNames.BindingClass(type)));
    }
}
