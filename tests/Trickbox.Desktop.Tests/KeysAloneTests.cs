using Trickbox.Desktop.Input;
using Trickbox.Game;
using Trickbox.Platform;
using Trickbox.Platform.Content;

namespace Trickbox.Desktop.Tests;

/// <summary>
/// Every riddle solved with key events alone, headless: each solve script is recorded, then
/// played again on a fresh engine through the desktop's mapper with nothing but key presses
/// (the pointer walked with the arrows, Space its finger, P the pinned one, Tab off and back
/// onto the answer field), a frame for every key.
/// </summary>
public sealed class KeysAloneTests
{
    public static TheoryData<int> Riddles()
    {
        var data = new TheoryData<int>();
        int count = new ContentLibrary(ContentLibrary.FindRoot()).Riddles.Count;
        // The last level asks for no solving.
        for (int n = 1; n < count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Riddles))]
    public void The_riddle_is_solved_with_the_keys_alone(int level)
    {
        var road = WindowRoad.Record(level);
        var keys = new MapperKeyboard(level);
        road.PlayWithKeys(keys);
        keys.At(road.Frames + 180);
        Assert.True(keys.Engine.Store.GetInt("lastLevel") == level && keys.Scenes.Contains("Next Level"),
            $"level {level} was not solved with the keys; scenes: {string.Join(", ", keys.Scenes)}");
    }

    /// <summary>The mapper and a fresh engine on the level, a frame at a time; every key pressed takes a frame.</summary>
    private sealed class MapperKeyboard : WindowRoad.IKeyboard
    {
        private const float Dt = 1 / 60f;
        private readonly FingerTracker _tracker = new();
        private readonly DesktopInputMapper _mapper;
        private int _frame, _pressing;

        public MapperKeyboard(int level)
        {
            _mapper = new DesktopInputMapper(_tracker) { Letterbox = new Letterbox(1080, 1920) };
            var content = new ContentLibrary(ContentLibrary.FindRoot());
            Engine = GameSetup.CreateEngine(content, PrefStore.InMemory(), new GameLog(TextWriter.Null),
                new RecordingAppServices(), new Settings(), _tracker);
            Engine.SceneStarted += name =>
            {
                Scenes.Add(name);
                _mapper.SceneChanged();
                _mapper.PointerScene = Progress.levelNumberOf(name, content.Riddles.Count) != null;
            };
            // The script's own settings of the store, as the record had them.
            var script = ScriptPlayer.Parse(File.ReadAllText(SolveScripts.PathOf(level)), $"level{level}.play");
            script.RunPrelude(Engine);
            Assert.True(Engine.Start(Progress.levelSceneName(level)));
        }

        public Engine Engine { get; }
        public List<string> Scenes { get; } = new();

        public bool FieldHasKeys => Engine.Input.Focus != null;

        public bool HasField
        {
            get
            {
                foreach (var c in Engine.World.AllComponents) if (c is TextField { Object.Active: true }) return true;
                return false;
            }
        }

        /// <summary>As the window hands them over: with the mapper told whether a field has the keys now.</summary>
        private void Send(in DesktopEvent e)
        {
            _mapper.TextFieldFocused = Engine.Input.Focus != null;
            _mapper.Handle(e);
        }

        private void Step()
        {
            _mapper.TextFieldFocused = Engine.Input.Focus != null;
            _mapper.Advance(Dt);
            Engine.Frame(Dt);
            _frame++;
        }

        public void At(int frame)
        {
            while (_frame < frame + _pressing) Step();
        }

        public void Press(IReadOnlyList<string> keys)
        {
            foreach (var name in keys)
            {
                bool shift = name.StartsWith("shift+", StringComparison.Ordinal);
                int key = Code(shift ? name["shift+".Length..] : name);
                if (shift) Send(DesktopEvent.KeyDown(SdlKeys.LeftShift));
                Send(DesktopEvent.KeyDown(key));
                Send(DesktopEvent.KeyUp(key));
                if (shift) Send(DesktopEvent.KeyUp(SdlKeys.LeftShift));
                Step();
                _pressing++;
            }
        }

        public void Down(string key) => Send(DesktopEvent.KeyDown(Code(key)));

        public void Up(string key) => Send(DesktopEvent.KeyUp(Code(key)));

        /// <summary>As a keyboard types: the key goes down (the mapper sees it), and its character comes.</summary>
        public void Type(char c)
        {
            int key = c is '\n' or '\r' ? SdlKeys.Return : char.ToLowerInvariant(c);
            Send(DesktopEvent.KeyDown(key));
            Send(DesktopEvent.Typed(c == '\n' ? '\r' : c));
            Send(DesktopEvent.KeyUp(key));
            Step();
            _pressing++;
        }

        private static int Code(string name) => name switch
        {
            "Left" => SdlKeys.Left,
            "Right" => SdlKeys.Right,
            "Up" => SdlKeys.Up,
            "Down" => SdlKeys.Down,
            "Tab" => SdlKeys.Tab,
            "Return" => SdlKeys.Return,
            "space" => SdlKeys.Space,
            "p" => SdlKeys.P,
            "s" => SdlKeys.S,
            _ => throw new ArgumentException($"no key {name}"),
        };
    }
}
