#!/usr/bin/env python3
"""The 76 entry points of the script library "toqn", in declaration order.

Regenerates ToQnEntryPoint.cs and ToQnApi.EntryPoints.cs beside this file (or in the folder given as the
first argument) and prints the C# contract block of the project README:  python3 entry_points.py > /tmp/contract.txt
"""
import os
import sys

P, T, D, L, I, S = "nint", "byte*", "double", "long", "int", "short"
DP, LP = "double*", "long*"

ENTRY_POINTS = [
    ("qn_initial", I, [(S, "argc"), ("byte**", "argn")]),
    ("qn_finish", I, []),
    ("qn_main", I, [(I, "max_time")]),
    ("qn_call", I, [(P, "func"), (S, "argn")]),
    ("qn_make_function", I, [(P, "id"), (T, "func_name"), (P, "stkId")]),
    ("qn_free", I, [(P, "id")]),
    ("qn_create_console", I, []),
    ("qn_free_console", I, []),
    ("qn_register_kiln_destruct_func", "void", [("delegate* managed<long, void>", "func")]),
    ("qn_register_kiln_throw_func", "void", [("delegate* managed<void>", "func")]),
    ("qn_register_kiln_entry_func", "void", [("delegate* managed<int, long, short, int>", "func")]),
    ("qn_compile_program", I, [(T, "path"), (T, "content")]),
    ("qn_load_static", I, [(T, "path"), (I, "has_para")]),
    ("qn_get_last_error", T, []),
    ("qn_trace_kiln_last_error", I, [(T, "msg")]),
    ("qn_argument", P, [(S, "index")]),
    ("qn_push_nil", P, []),
    ("qn_push_enum", P, [(L, "enum_val"), (S, "enum_id")]),
    ("qn_push_int", P, [(L, "x")]),
    ("qn_push_bool", P, [(I, "x")]),
    ("qn_push_real", P, [(D, "x")]),
    ("qn_push_string", P, [(T, "x")]),
    ("qn_push_function", P, [(P, "id")]),
    ("qn_push_object", P, [(P, "id")]),
    ("qn_push_kiln_object", P, [(L, "id"), (I, "type_id")]),
    ("qn_get_int", L, [(P, "val")]),
    ("qn_get_real", D, [(P, "val")]),
    ("qn_get_string", T, [(P, "val")]),
    ("qn_get_function", P, [(P, "val")]),
    ("qn_get_object", P, [(P, "val")]),
    ("qn_get_kiln_object", L, [(P, "val")]),
    ("qn_get_ref_val_ptr", P, [(P, "val")]),
    ("qn_set_ref_val", I, [(P, "val")]),
    ("qn_get_type", L, [(P, "val")]),
    ("qn_push_vector4", P, [(D, "x"), (D, "y"), (D, "z"), (D, "w")]),
    ("qn_push_vector3", P, [(D, "x"), (D, "y"), (D, "z")]),
    ("qn_push_vector3_int", P, [(L, "x"), (L, "y"), (L, "z")]),
    ("qn_push_vector2", P, [(D, "x"), (D, "y")]),
    ("qn_push_vector2_int", P, [(L, "x"), (L, "y")]),
    ("qn_push_color", P, [(D, "r"), (D, "g"), (D, "b"), (D, "a")]),
    ("qn_push_quaternion", P, [(D, "x"), (D, "y"), (D, "z"), (D, "w")]),
    ("qn_get_vector4", "void", [(P, "val"), (DP, "x"), (DP, "y"), (DP, "z"), (DP, "w")]),
    ("qn_get_vector3", "void", [(P, "val"), (DP, "x"), (DP, "y"), (DP, "z")]),
    ("qn_get_vector3_int", "void", [(P, "val"), (LP, "x"), (LP, "y"), (LP, "z")]),
    ("qn_get_vector2", "void", [(P, "val"), (DP, "x"), (DP, "y")]),
    ("qn_get_vector2_int", "void", [(P, "val"), (LP, "x"), (LP, "y")]),
    ("qn_get_color", "void", [(P, "val"), (DP, "x"), (DP, "y"), (DP, "z"), (DP, "w")]),
    ("qn_get_quaternion", "void", [(P, "val"), (DP, "x"), (DP, "y"), (DP, "z"), (DP, "w")]),
    ("qn_get_array_size", L, [(P, "id")]),
    ("qn_get_ret", P, []),
    ("qn_pop_stack", "void", [(I, "size")]),
    ("qn_bind_type", I, [(I, "id"), (T, "prog_name"), (T, "class_name")]),
    ("qn_define_enum", I, [(T, "prog_name"), (T, "enum_name"), (P, "funcs")]),
    ("qn_define_class", I, [(I, "id"), (T, "prog_name"), (T, "cls_name"), (I, "baseId"), (P, "funcs")]),
    ("qn_make_kiln_class_function", I, [(I, "id"), (T, "func_name"), (I, "index"), (P, "ret"), (I, "is_static")]),
    ("qn_make_kiln_class_constructor_function", I, [(I, "id"), (I, "index"), (P, "ret")]),
    ("qn_finalize_class_define", I, [(I, "id"), (P, "funcs")]),
    ("qn_push_array", P, [(L, "len")]),
    ("qn_array_set", "void", [(P, "arr"), (P, "val"), (L, "sub_index")]),
    ("qn_array_get", "void", [(P, "arr"), (P, "val"), (L, "sub_index")]),
    ("qn_push_map", P, [(I, "size")]),
    ("qn_map_set", "void", [(P, "id"), (P, "key"), (P, "val")]),
    ("qn_set_nil", "void", [(P, "id")]),
    ("qn_set_enum", "void", [(P, "id"), (L, "enum_val"), (S, "enum_id")]),
    ("qn_set_bool", "void", [(P, "id"), (L, "val")]),
    ("qn_set_int", "void", [(P, "id"), (L, "val")]),
    ("qn_set_real", "void", [(P, "id"), (D, "val")]),
    ("qn_set_string", "void", [(P, "id"), (T, "val")]),
    ("qn_set_kiln_object", "void", [(P, "val"), (L, "kiln_id"), (I, "type_id")]),
    ("qn_set_vector4", "void", [(P, "val"), (D, "x"), (D, "y"), (D, "z"), (D, "w")]),
    ("qn_set_vector3", "void", [(P, "val"), (D, "x"), (D, "y"), (D, "z")]),
    ("qn_set_vector3_int", "void", [(P, "val"), (L, "x"), (L, "y"), (L, "z")]),
    ("qn_set_vector2", "void", [(P, "val"), (D, "x"), (D, "y")]),
    ("qn_set_vector2_int", "void", [(P, "val"), (L, "x"), (L, "y")]),
    ("qn_set_color", "void", [(P, "val"), (D, "r"), (D, "g"), (D, "b"), (D, "a")]),
    ("qn_set_quaternion", "void", [(P, "val"), (D, "x"), (D, "y"), (D, "z"), (D, "w")]),
]
assert len(ENTRY_POINTS) == 76

HEADER = "// Generated by entry_points.py from its table; edit the table, not this file.\n"


def params(ps):
    return ", ".join(f"{t} {n}" for t, n in ps)


def pointer_type(ret, ps):
    return "delegate* managed<" + ", ".join([t for t, _ in ps] + [ret]) + ">"


def write(name, text):
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.dirname(os.path.abspath(__file__))
    with open(os.path.join(folder, name), "w", newline="\n") as f:
        f.write(text)


def main():
    members = "".join(f"    {n},\n" for n, _, _ in ENTRY_POINTS)
    write("ToQnEntryPoint.cs", HEADER + "namespace toqn.api;\n\n"
          "/// <summary>The entry points of the library, in declaration order; each name is its symbol.</summary>\n"
          "internal enum ToQnEntryPoint\n{\n" + members + "}\n")
    methods = []
    for n, r, ps in ENTRY_POINTS:
        args = ", ".join(a for _, a in ps)
        methods.append(f"    public static {r} {n}({params(ps)}) =>\n"
                       f"        (({pointer_type(r, ps)})Bind(ToQnEntryPoint.{n}))({args});\n")
    write("ToQnApi.EntryPoints.cs", HEADER + "namespace toqn.api;\n\n"
          "public unsafe partial class ToQnApi\n{\n" + "\n".join(methods) + "}\n")
    for n, r, ps in ENTRY_POINTS:
        print(f"public static {r} {n}({params(ps)});")


if __name__ == "__main__":
    main()
