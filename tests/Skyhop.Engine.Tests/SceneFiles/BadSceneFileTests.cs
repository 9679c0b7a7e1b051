/*
 * Feeds faulty scene and part files to the loader and checks the message of the
 * SceneLoadException. The tables pair a file's text with the message it must give; LoadError
 * writes the text as Scenes/Bad.json beside a fixed set of parts, builds that scene and returns
 * the message. Faults in the scene, faults inside included parts, broken JSON and unusable scene
 * paths each have their own test. Since the wording is compared, changing a loader message, or the
 * settable fields of a component listed here, means changing the tables too.
 */
using static Skyhop.Engine.Tests.SceneFiles.SceneFileTesting;

namespace Skyhop.Engine.Tests.SceneFiles;

public sealed class BadSceneFileTests : IDisposable
{
    /// <summary>
    /// Opens a scene with one object A holding one Gadget, stopped inside its fields; a case adds
    /// the fields and then End. A is the only object, so a reference to 'A' finds the Gadget's own
    /// object, and asking it for a Body fails. Text is written with single quotes where JSON has
    /// double ones.
    /// </summary>
    private const string OneGadget = "{'objects':[{'name':'A','components':[{'type':'Gadget','fields':{";
    /// <summary>
    /// Closes, from the inside out, the fields, the component, the components array, the object,
    /// the objects array and the file.
    /// </summary>
    private const string End = "}}]}]}";
    /// <summary>
    /// Shared by the cases whose colour has the wrong shape, such as two channels or a G among the
    /// hex digits; a channel out of range gets another message.
    /// </summary>
    private const string ColourForm = "[r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\" or \"#RRGGBBAA\"";

    /// <summary>
    /// Parts that the cases include. Ok and Two differ in their number of root objects, which
    /// decides whether an include may override name or transform. Broken holds an unknown component
    /// and Outer includes it one level further down, for the chain of places in the message. Loop-A
    /// and Loop-B include each other, and Garbled is not valid JSON. xUnit makes a new instance of
    /// the class for each case, so each one starts with its parts written anew.
    /// </summary>
    private readonly TempContent _content = new TempContent()
        .With("Parts/Ok.json", "{'objects':[{'name':'Ok'}]}")
        .With("Parts/Two.json", "{'objects':[{'name':'One'},{'name':'Two'}]}")
        .With("Parts/Broken.json", "{'objects':[{'name':'B','components':[{'type':'Nope'}]}]}")
        .With("Parts/Outer.json", "{'objects':[{'name':'O','children':[{'include':'Parts/Broken'}]}]}")
        .With("Parts/Loop-A.json", "{'objects':[{'include':'Parts/Loop-B'}]}")
        .With("Parts/Loop-B.json", "{'objects':[{'include':'Parts/Loop-A'}]}")
        .With("Parts/Garbled.json", "{'objects':[}");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Texts for Scenes/Bad.json with the message each must give, less the file name, which the
    /// test puts in front. They go from the outer shape inward to objects, transforms, components,
    /// field values, references, assets and includes. Limits depend on the place: 1e20 is refused
    /// as a scale beyond 1000, -200000 as a position beyond 100000, and 1e10 as a field beyond
    /// 1000000, while 1e300 gets the message for a number too large instead. Lists of known fields
    /// stand in alphabetical order.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "[1,2]", "$: expected an object {\"objects\": [...]}" },
        { "{'objects':[],'level':3}", "$.level: unknown key; a scene or part file has objects" },
        { "{'objects':{}}", "$.objects: expected an array of objects" },
        { "{'objects':[7]}", "$.objects[0]: expected an object" },
        { "{'objects':[{'tag':'Player'}]}", "$.objects[0]: an object needs a \"name\" (or an \"include\" of a part)" },
        { "{'objects':[{'name':'A','nmae':'B'}]}", "$.objects[0].nmae: unknown key; an object has name, tag, active, transform, components, children" },
        { "{'objects':[{'name':'A','name':'B'}]}", "$.objects[0].name: given twice" },
        { "{'objects':[{'name':3}]}", "$.objects[0].name: expected a string" },
        { "{'objects':[{'name':'A','active':'yes'}]}", "$.objects[0].active: expected true or false" },
        { "{'objects':[{'name':'A','children':{}}]}", "$.objects[0].children: expected an array of objects" },
        { "{'objects':[{'name':'A','transform':{'position':[0,1]}}]}", "$.objects[0].transform.position: expected an array of 3 numbers" },
        { "{'objects':[{'name':'A','transform':{'position':[0,'1',0]}}]}", "$.objects[0].transform.position[1]: expected a number" },
        { "{'objects':[{'name':'A','transform':{'rotation':[1,2,3,4,5]}}]}", "$.objects[0].transform.rotation: expected [x, y, z] in degrees or a quaternion [x, y, z, w]" },
        { "{'objects':[{'name':'A','transform':{'rotation':[0,0,0,0]}}]}", "$.objects[0].transform.rotation: a quaternion must not be zero" },
        { "{'objects':[{'name':'A','transform':{'size':[1,1,1]}}]}", "$.objects[0].transform.size: unknown key; a transform has position, rotation, scale" },
        { "{'objects':[{'name':'A','children':[{'name':'B','children':[{'name':'C','components':[{'type':'Bdy'}]}]}]}]}",
            "$.objects[0].children[0].children[0].components[0].type: unknown component type 'Bdy'" },
        { "{'objects':[{'name':'A','components':[{'fields':{}}]}]}", "$.objects[0].components[0]: a component needs a \"type\"" },
        { "{'objects':[{'name':'A','components':[{'type':'Body','enabled':1}]}]}", "$.objects[0].components[0].enabled: expected true or false" },
        { "{'objects':[{'name':'A','components':[{'type':'Body','fields':{'mas':1}}]}]}",
            "$.objects[0].components[0].fields.mas: Body has no field 'mas' (its fields: freezeRotation, kind, mass, useGravity)" },
        { "{'objects':[{'name':'A','components':[{'type':'Sized','fields':{'m_Hidden':1}}]}]}",
            "$.objects[0].components[0].fields.m_Hidden: Sized has no field 'm_Hidden' (its fields: m_Label, m_Layer, m_Size)" },
        { "{'objects':[{'name':'A','components':[{'type':'Body','fields':{'mass':1,'mass':2}}]}]}", "$.objects[0].components[0].fields.mass: given twice" },
        { "{'objects':[{'name':'A','components':[{'type':'Exploding'}]}]}", "$.objects[0].components[0]: Exploding cannot be made: boom" },
        { OneGadget + "'speed':'fast'" + End, "$.objects[0].components[0].fields.speed: expected a number" },
        { OneGadget + "'speed':1e300" + End, "$.objects[0].components[0].fields.speed: the number is too large" },
        { OneGadget + "'speed':1e10" + End, "$.objects[0].components[0].fields.speed: 10000000000 is out of range (-1000000 to 1000000)" },
        { OneGadget + "'offset':[0,-2e6]" + End, "$.objects[0].components[0].fields.offset[1]: -2000000 is out of range (-1000000 to 1000000)" },
        { "{'objects':[{'name':'A','transform':{'scale':[1,1e20,1]}}]}", "$.objects[0].transform.scale[1]: 1E+20 is out of range (-1000 to 1000)" },
        { "{'objects':[{'name':'A','transform':{'position':[0,0,-2e5]}}]}", "$.objects[0].transform.position[2]: -200000 is out of range (-100000 to 100000)" },
        { "{'objects':[{'name':'A','components':[{'type':'NeedsPlayer'}]}]}", "$.objects[0].components[0]: NeedsPlayer needs an object tagged 'Player', and the scene has none" },
        { OneGadget + "'count':1.5" + End, "$.objects[0].components[0].fields.count: expected a whole number" },
        { OneGadget + "'count':3000000000" + End, "$.objects[0].components[0].fields.count: the whole number is out of range (-2147483648 to 2147483647)" },
        { OneGadget + "'armed':'yes'" + End, "$.objects[0].components[0].fields.armed: expected true or false" },
        { OneGadget + "'label':5" + End, "$.objects[0].components[0].fields.label: expected a string" },
        { OneGadget + "'mood':'Grumpy'" + End, "$.objects[0].components[0].fields.mood: expected one of Calm, Bouncy" },
        { OneGadget + "'mood':1" + End, "$.objects[0].components[0].fields.mood: expected one of Calm, Bouncy" },
        { OneGadget + "'offset':[1,2,3]" + End, "$.objects[0].components[0].fields.offset: expected an array of 2 numbers" },
        { OneGadget + "'tint':[1,0.5]" + End, "$.objects[0].components[0].fields.tint: expected a colour: " + ColourForm },
        { OneGadget + "'tint':'#12345G'" + End, "$.objects[0].components[0].fields.tint: expected a colour: " + ColourForm },
        { OneGadget + "'tint':[1,2,0]" + End, "$.objects[0].components[0].fields.tint[1]: a colour channel goes from 0 to 1" },
        { OneGadget + "'paint':[255,0,256]" + End, "$.objects[0].components[0].fields.paint[2]: a colour channel is a whole number from 0 to 255" },
        { OneGadget + "'steps':5" + End, "$.objects[0].components[0].fields.steps: expected an array" },
        { OneGadget + "'steps':[1,'x']" + End, "$.objects[0].components[0].fields.steps[1]: expected a number" },
        { OneGadget + "'path':[[0,0,0],[1,1]]" + End, "$.objects[0].components[0].fields.path[1]: expected an array of 3 numbers" },
        { OneGadget + "'table':{}" + End, "$.objects[0].components[0].fields.table: fields of type Dictionary<String, Int32> cannot be set from a file" },
        { OneGadget + "'target':'A'" + End, "$.objects[0].components[0].fields.target: expected a reference {\"ref\": \"Path/To/Object\"}" },
        { OneGadget + "'target':{'ref':'A','to':'B'}" + End, "$.objects[0].components[0].fields.target: expected a reference {\"ref\": \"Path/To/Object\"}" },
        { OneGadget + "'target':{'ref':'A//B'}" + End, "$.objects[0].components[0].fields.target.ref: a reference is a path of object names, such as \"Canvas/Panel\"" },
        { OneGadget + "'target':{'ref':'Nobody'}" + End, "$.objects[0].components[0].fields.target.ref: no object 'Nobody'" },
        { OneGadget + "'friends':[{'ref':'A'},{'ref':'A/Missing'}]" + End, "$.objects[0].components[0].fields.friends[1].ref: no object 'A/Missing'" },
        { OneGadget + "'body':{'ref':'A'}" + End, "$.objects[0].components[0].fields.body.ref: 'A' has no Body" },
        { "{'objects':[{'name':'Twin'},{'name':'Twin'},{'name':'A','components':[{'type':'Gadget','fields':{'target':{'ref':'Twin'}}}]}]}",
            "$.objects[2].components[0].fields.target.ref: 'Twin' names 2 objects" },
        { OneGadget + "'picture':'Pictures/none.png'" + End, "$.objects[0].components[0].fields.picture: no Picture asset 'Pictures/none.png'" },
        { OneGadget + "'clip':'Pictures/hand-1.png'" + End, "$.objects[0].components[0].fields.clip: no AudioClip asset 'Pictures/hand-1.png'" },
        { OneGadget + "'picture':'../secret.png'" + End, "$.objects[0].components[0].fields.picture: '../secret.png' leaves the content folder" },
        { OneGadget + "'clip':3" + End, "$.objects[0].components[0].fields.clip: expected the content path of an asset (AudioClip)" },
        { "{'objects':[{'include':'Parts/Nope'}]}", "$.objects[0].include: no part file 'Parts/Nope.json'" },
        { "{'objects':[{'include':'../Outside'}]}", "$.objects[0].include: '../Outside.json' leaves the content folder" },
        { "{'objects':[{'include':'/etc/passwd'}]}", "$.objects[0].include: '/etc/passwd.json' is absolute; content paths are relative to the content folder" },
        { "{'objects':[{'include':'Parts/Ok','components':[]}]}", "$.objects[0].components: unknown key; an include has include, name, tag, active, transform" },
        { "{'objects':[{'include':'Parts/Two','name':'Pair'}]}",
            "$.objects[0]: name, tag, active and transform apply to a part with one root object; 'Parts/Two.json' has 2" },
        { "{'objects':[{'include':'Scenes/Bad'}]}", "$.objects[0].include: include cycle: Scenes/Bad.json → Scenes/Bad.json" },
    };

    /// <summary>Errors found inside a part name the part's file and where it was included.</summary>
    public static TheoryData<string, string> BadParts => new()
    {
        { "{'objects':[{'include':'Parts/Ok'},{'include':'Parts/Broken'}]}",
            "Parts/Broken.json: $.objects[0].components[0].type: unknown component type 'Nope' (included at Scenes/Bad.json: $.objects[1])" },
        { "{'objects':[{'name':'X','children':[{'include':'Parts/Outer'}]}]}",
            "Parts/Broken.json: $.objects[0].components[0].type: unknown component type 'Nope' "
            + "(included at Parts/Outer.json: $.objects[0].children[0], included at Scenes/Bad.json: $.objects[0].children[0])" },
        { "{'objects':[{'include':'Parts/Loop-A'}]}",
            "Parts/Loop-B.json: $.objects[0].include: include cycle: Scenes/Bad.json → Parts/Loop-A.json → Parts/Loop-B.json → Parts/Loop-A.json "
            + "(included at Parts/Loop-A.json: $.objects[0], included at Scenes/Bad.json: $.objects[0])" },
    };

    /// <summary>The parser's own wording follows the place; only the place is ours to check.</summary>
    public static TheoryData<string, string> MalformedFiles => new()
    {
        { "", "Scenes/Bad.json: $: malformed JSON at line 1, byte 1: " },
        { "{'objects': [ {'name': tru } ] }", "Scenes/Bad.json: $.objects[0].name: malformed JSON at line 1, byte 27: " },
        { "{\n'objects': [\n  {'name': 'A'},\n  {'name': 'B',, }\n]}", "Scenes/Bad.json: $.objects[1].name: malformed JSON at line 4, byte 16: " },
        { "{'objects': [ {'name': 'A', 'components': [", "Scenes/Bad.json: $.objects[0].components: malformed JSON at line 1, byte 44: " },
        { "{'objects':" + string.Concat(Enumerable.Repeat("[", 100)), "Scenes/Bad.json: $.objects" + string.Concat(Enumerable.Repeat("[0]", 62)) + ": malformed JSON at line 1, byte 75: " },
        { "{'objects':[{'include':'Parts/Garbled'}]}", "Parts/Garbled.json: $.objects: malformed JSON at line 1, byte 13: " },
    };

    /// <summary>
    /// One fault gives one message: the whole text is compared, so a second error added to it would
    /// fail the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_one_error_naming_the_file_and_the_json_path(string file, string expected)
    {
        Assert.Equal("Scenes/Bad.json: " + expected, LoadError(file));
    }

    /// <summary>
    /// The expected text starts with the file that holds the fault, then lists the includes from
    /// the innermost outwards. For Loop-A the fault is found in Loop-B, whose include would open
    /// Loop-A a second time, so the cycle is spelled out from the scene to that repeat.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadParts))]
    public void A_bad_part_fails_with_the_part_file_and_where_it_was_included(string file, string expected)
    {
        Assert.Equal(expected, LoadError(file));
    }

    /// <summary>
    /// Lines and bytes count from 1, and the place is where reading stopped. In the tru case byte
    /// 27 is the blank after the unfinished word; a file that ends too early gives the byte after
    /// its last one, 44 for 43 bytes. With a hundred open brackets the outer object and 63 arrays
    /// make 64 levels, and the next bracket, byte 75, is refused; the innermost array has no
    /// element yet, hence 62 indices.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_json_fails_with_the_path_line_and_byte_where_it_broke(string file, string expectedStart)
    {
        string message = LoadError(file);
        Assert.StartsWith(expectedStart, message);
        Assert.True(message.Length > expectedStart.Length, "the parser's reason follows");
        // The place is already in front, so the parser's own position, worded with LineNumber,
        // must not follow it again.
        Assert.DoesNotContain("LineNumber", message);
    }

    /// <summary>
    /// The first path is merely missing; the other two are refused for their form. The scene path
    /// itself is tested here, so no Scenes/Bad.json is written and LoadError is not used.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Nope", "Scenes/Nope.json: no such scene file")]
    [InlineData("../Outside", "../Outside.json: '../Outside.json' leaves the content folder")]
    [InlineData("Scenes\\Bad", "Scenes\\Bad.json: 'Scenes\\Bad.json' uses '\\'; content paths separate folders with '/'")]
    public void A_scene_path_without_a_readable_file_fails_with_the_reason(string path, string expected)
    {
        var source = Source(_content.Folder);
        var e = Assert.Throws<SceneLoadException>(() => Build(source, path));
        Assert.Equal(expected, e.Message);
        // Contains must answer false for the missing scene and true for the two refused paths,
        // although neither of those can be built: true here means that Build will give the reason,
        // not that a file exists.
        Assert.True(source.Contains(path) == (path != "Scenes/Nope"), "a refused path stays this source's to explain");
    }

    private string LoadError(string file)
    {
        // The name is fixed because the expected messages, and the case in which the scene
        // includes itself, rely on it.
        _content.With("Scenes/Bad.json", file);
        // Assert.Throws accepts only this exact type, so a parser or file exception that gets
        // through unwrapped fails the case.
        return Assert.Throws<SceneLoadException>(() => Build(Source(_content.Folder), "Scenes/Bad")).Message;
    }
}
