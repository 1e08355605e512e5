/*
 * Numbers the instructions: a member's value is the word that stands for it in a function's code
 * and its index in OpTable's arrays. A new member needs a row there.
 */
namespace Toqn.Vm.Bytecode;

/// <summary>The instructions. Operand counts and names live in <see cref="OpTable"/>.</summary>
internal enum OpCode
{
    Const, SmallInt, Nil, True, False, Pop, Dup, Dup2,
    LoadLocal, LoadLocalAddImm, StoreLocal, LoadUpval, StoreUpval, LoadModule, StoreModule, LoadName,
    GetField, SetField, SetFieldPop, GetThisField, GetThisField2, SetThisField, IncThisField, GetIndex, SetIndex,
    /// <summary>
    /// Lt, Le, Gt and Ge must stay next to each other, because CodeCheck accepts a compare operand
    /// by testing that it lies between Lt and Ge.
    /// </summary>
    Add, Sub, Mul, Div, IDiv, Mod, Neg, Not, Eq, Ne, Lt, Le, Gt, Ge,
    AddImm, SubImm, LtImm, LeImm, GtImm, GeImm,
    JumpIfNotLt, JumpIfNotLe, JumpIfNotGt, JumpIfNotGe, JumpIfNotLtImm, JumpIfNotLeImm, JumpIfNotGtImm, JumpIfNotGeImm,
    JumpIfNotLocalLtImm, JumpIfNotLocalLeImm, JumpIfNotLocalGtImm, JumpIfNotLocalGeImm, JumpIfNotThisFields,
    Jump, JumpIfFalse, JumpIfFalseKeep, JumpIfTrueKeep, Loop, LoopRange,
    Call, Invoke, InvokeModule, SuperInvoke, GetSuper, Return, ReturnNil, ReturnLocal,
    Closure, CloseUpval, CloseFrom,
    NewArray, ArrayPush, NewMap, MapPush,
    Class, Method, StaticMethod,
    ForIter, ForRange,
    Concat, Try, EndTry, Throw, Import, MakeRef, StoreRef,
    BitAnd, BitOr, BitXor, Shl, Shr, BitNot,
}
